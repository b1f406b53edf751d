using System.Diagnostics.CodeAnalysis;

// Private names the design gives, kept as they are.
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member",
    Target = "~M:Vantorra.Game.UI.HUD.ActIntro.CoIntro~System.Collections.IEnumerator",
    Justification = "The act intro's routine keeps the name the design gives it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member",
    Target = "~M:Vantorra.Core.Utility.PoolManager.Initialize(Vantorra.Core.Utility.Poolable)",
    Justification = "The pools' initialize action keeps the name the design gives it.")]
