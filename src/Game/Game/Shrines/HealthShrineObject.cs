using Vantorra.Engine.Content;

namespace Vantorra.Game.Shrines;

/// <summary>By itself at the first defend: a health pack flies to the life display and restores life.</summary>
public sealed class HealthShrineObject : TouchShrine
{
    public int restoreLife = 1;

    /// <summary>The health pack.</summary>
    public Template? projectileTemplate;

    protected override bool automatic => true;

    public override void Initalize(ScriptableShrine scriptableShrine)
    {
        restoreLife = scriptableShrine.restoreLife ?? restoreLife;
        base.Initalize(scriptableShrine);
    }

    public override void OnEffect() => HealthPacks.Send(projectileTemplate, topPosition, restoreLife);
}
