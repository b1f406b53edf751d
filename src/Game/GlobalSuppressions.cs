using System.Diagnostics.CodeAnalysis;

// Calls by name still standing, each to be replaced by a reusable delayed call.
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member",
    Target = "~M:Vantorra.Game.Enemies.EnemyController.Remove",
    Justification = "The pooling of the dead goes through a reusable delayed call once the enemy pool gets its hand-out and return hooks.")]
