namespace Vantorra.Engine.Raylib; internal static class Placeholder { }
