namespace Vantorra.Engine.Bench; public static class P { public static void Main() {} }
