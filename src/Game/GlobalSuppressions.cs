using System.Diagnostics.CodeAnalysis;

// Calls by name still standing, each to be replaced by a reusable delayed call.
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member",
    Target = "~M:Vantorra.Game.Enemies.EnemyController.Remove",
    Justification = "The pooling of the dead goes through a reusable delayed call once the enemy pool gets its hand-out and return hooks.")]

// Private names the design gives, kept as they are.
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member",
    Target = "~M:Vantorra.Game.UI.HUD.ActIntro.CoIntro~System.Collections.IEnumerator",
    Justification = "The act intro's routine keeps the name the design gives it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member",
    Target = "~M:Vantorra.Core.Utility.PoolManager.Initialize(Vantorra.Core.Utility.Poolable)",
    Justification = "The pools' initialize action keeps the name the design gives it.")]
