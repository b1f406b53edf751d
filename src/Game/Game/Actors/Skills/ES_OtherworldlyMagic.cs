using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// Otherworldly magic: the boss alternates two spells on their own timers. Spell A sweeps a row of the grid from one
/// side, then the other, debuffing the towers it passes; spell B opens a black hole that glides to the board's centre,
/// and the boss is invincible until the black hole is gone.
/// </summary>
public sealed class ES_OtherworldlyMagicData : EnemySkillData
{
    /// <summary>World units the casts stand off the grid's edges.</summary>
    public const float EDGE_OFFSET = 1.3f, SPELL_B_FX_X = 3.25f, SPELL_B_FX_RISE = 2.6f;

    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timedBehaviorTemplate { get; init; }

    /// <summary>Seconds between two sweeps.</summary>
    public float repeatTime_A { get; init; }

    /// <summary>The sweep (carries an <see cref="OtherworldlyMagicCastA"/>; it goes back by itself).</summary>
    public required Template castATemplate { get; init; }

    /// <summary>The debuff each tower swept gets.</summary>
    public required ScriptableBuff debuff { get; init; }

    /// <summary>Seconds from the end of one black hole to the next.</summary>
    public float repeatTime_B { get; init; }

    /// <summary>The boss's invincibility while the black hole runs.</summary>
    public required ScriptableBuff invincibleBuff { get; init; }

    /// <summary>The black hole's cast (carries an <see cref="OtherworldlyMagicCastB"/>; it goes back by itself).</summary>
    public required Template castBTemplate { get; init; }

    /// <summary>Seconds the black hole takes to reach the centre.</summary>
    public float blackholeTime { get; init; } = 30f;

    /// <summary>Life the run loses when the black hole arrives.</summary>
    public int blackholeDamage { get; init; } = 10;

    /// <summary>Played on both sides above the grid as spell B begins; releases itself.</summary>
    public Template? castBFXTemplate { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(castATemplate);
        templates.Add(castBFXTemplate);
        templates.Add(castBTemplate);
        templates.Add(timedBehaviorTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_OtherworldlyMagicAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timedBehaviorTemplate, "$.timedBehaviorTemplate", "a timer driver");
        SkillContent.Require<OtherworldlyMagicCastA>(validation, this, castATemplate, "$.castATemplate", "a sweep");
        SkillContent.Require<OtherworldlyMagicCastB>(validation, this, castBTemplate, "$.castBTemplate", "a black-hole cast");
        SkillContent.Forbid<AutoDestroy>(validation, this, castATemplate, "$.castATemplate", "the sweep goes back to its pool itself");
        SkillContent.Forbid<AutoDestroy>(validation, this, castBTemplate, "$.castBTemplate", "the black-hole cast goes back to its pool itself");
        SkillContent.Require<FXBase>(validation, this, castBFXTemplate, "$.castBFXTemplate", "an effect", required: false);
        if (repeatTime_A <= 0f)
            validation.Error(this, $"repeatTime_A is {repeatTime_A}; the sweep repeats after a number of seconds above 0", SkillContent.PathOf(this, "$.repeatTime_A"));
        if (repeatTime_B <= 0f)
            validation.Error(this, $"repeatTime_B is {repeatTime_B}; the black hole repeats after a number of seconds above 0", SkillContent.PathOf(this, "$.repeatTime_B"));
        if (blackholeTime <= 0f)
            validation.Error(this, $"blackholeTime is {blackholeTime}; the black hole glides for a number of seconds above 0", SkillContent.PathOf(this, "$.blackholeTime"));
        if (blackholeDamage < 0)
            validation.Error(this, $"blackholeDamage is {blackholeDamage}; the life lost is 0 or more", SkillContent.PathOf(this, "$.blackholeDamage"));
    }
}

/// <summary>
/// The otherworldly-magic agent: two repeating timers, one per spell. At most one black hole runs; its end (killed,
/// arrived, or closed with its caster) ends the invincibility and starts spell B's wait again.
/// </summary>
public sealed class ES_OtherworldlyMagicAgent : EnemySkillAgent
{
    private readonly ES_OtherworldlyMagicData otherworldlyMagicData;
    private readonly SkillTimer spellA_repeatTimer;
    private readonly SkillTimer spellB_repeatTimer;
    private readonly Action onCastSpellA;
    private readonly Action onCastSpellB;
    private readonly Action castBCallback;
    private readonly Vector2[] castAPosition = new Vector2[2];
    private readonly Vector2[] castBPosition = new Vector2[2];
    private OtherworldlyMagicCastB? castB;
    private bool stopped;

    public ES_OtherworldlyMagicAgent(ES_OtherworldlyMagicData data, GameObject obj)
        : base(data, obj)
    {
        otherworldlyMagicData = data;
        spellA_repeatTimer = CreateTimer(data.timedBehaviorTemplate);
        spellB_repeatTimer = CreateTimer(data.timedBehaviorTemplate);
        onCastSpellA = OnCastSpellA;
        onCastSpellB = OnCastSpellB;
        castBCallback = CastBCallback;
        begin();
    }

    private void begin()
    {
        castLeft = true;
        if (enemyGoneOrDead)
            return;
        var data = otherworldlyMagicData;
        var grid = TowerManagement.GetGrid();
        if (grid != null)
        {
            var size = grid.GetDimensions();
            int w = size.x, h = size.y;
            float yA = grid.GridToWorld(new IntVector2(0, h / 2 + 1)).Y;
            float yTop = grid.GridToWorld(new IntVector2(0, h - 1)).Y;
            float xLeft = grid.GridToWorld(new IntVector2(0, 0)).X;
            float xRight = grid.GridToWorld(new IntVector2(w - 1, 0)).X;
            const float o = ES_OtherworldlyMagicData.EDGE_OFFSET;
            castAPosition[0] = new Vector2(xLeft - o, yA);
            castAPosition[1] = new Vector2(xRight + o, yA - o);
            castBPosition[0] = new Vector2(ES_OtherworldlyMagicData.SPELL_B_FX_X, yTop + ES_OtherworldlyMagicData.SPELL_B_FX_RISE);
            castBPosition[1] = new Vector2(-ES_OtherworldlyMagicData.SPELL_B_FX_X, yTop + ES_OtherworldlyMagicData.SPELL_B_FX_RISE);
            castBSpawnPosition = new Vector2(0f, yTop + o);
        }

        spellA_repeatTimer.Start(data.repeatTime_A, onCastSpellA, repeat: true);
        spellB_repeatTimer.Start(data.repeatTime_B, onCastSpellB, repeat: true);
    }

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        castingB = false;
        stopped = false;
        lastCastA = null;
        castB = null;
        Array.Clear(castAPosition);
        Array.Clear(castBPosition);
        castBSpawnPosition = default;
        begin();
    }

    public bool castLeft { get; private set; }

    /// <summary>A black hole's cast runs; the boss is invincible.</summary>
    public bool castingB { get; private set; }

    public Vector2 castBSpawnPosition { get; private set; }

    public IReadOnlyList<Vector2> castAPositions => castAPosition;

    /// <summary>The running black hole's cast, or none.</summary>
    public OtherworldlyMagicCastB? runningCastB => castB;

    /// <summary>The last sweep sent, or none.</summary>
    public OtherworldlyMagicCastA? lastCastA { get; private set; }

    private void OnCastSpellA()
    {
        if (enemyGoneOrDead)
            return;
        CountCast();
        PlayCastSound();
        var cast = Poolable.TryGetPoolable<OtherworldlyMagicCastA>(otherworldlyMagicData.castATemplate);
        if (cast != null)
        {
            cast.Transform.Position = new Vector3(castLeft ? castAPosition[0] : castAPosition[1], 0f);
            cast.Initialize(otherworldlyMagicData.debuff, castLeft);
            lastCastA = cast;
        }

        castLeft = !castLeft;
    }

    private void OnCastSpellB()
    {
        if (castingB || enemyGoneOrDead)
            return;
        var cast = Poolable.TryGetPoolable<OtherworldlyMagicCastB>(otherworldlyMagicData.castBTemplate);
        if (cast == null)
            return;
        CountCast();
        PlayCastSound();
        castingB = true;
        controller.buffableEntity.AddBuff(otherworldlyMagicData.invincibleBuff.InitializeBuff(controller.GameObject, null));
        castB = cast;
        cast.Initialize(controller, castBSpawnPosition, otherworldlyMagicData.blackholeTime, otherworldlyMagicData.blackholeDamage, castBCallback);
        cast.OnCast();
        EffectPlayback.Play(otherworldlyMagicData.castBFXTemplate, castBPosition[0]);
        EffectPlayback.Play(otherworldlyMagicData.castBFXTemplate, castBPosition[1], new Vector3(-1, 1, 1));
    }

    // The black hole is gone: the invincibility ends and spell B waits its full time again. Nothing after the removal.
    private void CastBCallback()
    {
        castB = null;
        if (isRemoved)
            return;
        castingB = false;
        if (!controller.IsDestroyed)
            controller.buffableEntity.RemoveBuff(otherworldlyMagicData.invincibleBuff.buffID);
        if (!enemyGoneOrDead && !stopped)
            spellB_repeatTimer.Start(otherworldlyMagicData.repeatTime_B, onCastSpellB, repeat: true);
    }

    protected override void OnEffect()
    {
    }

    /// <summary>Both spells stop for good; a black hole already out runs its course, and then nothing follows.</summary>
    public override void StopCast(bool forceStop)
    {
        stopped = true;
        spellA_repeatTimer.Clear();
        spellB_repeatTimer.Clear();
    }

    protected override void OnRemoved()
    {
        spellA_repeatTimer.Clear();
        spellB_repeatTimer.Clear();
        var cast = castB;
        castB = null;
        cast?.Abort(controller);
    }
}
