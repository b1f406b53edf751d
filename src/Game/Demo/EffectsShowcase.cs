/*
 * Builds a scene that shows floating numbers and sprite effects without a battle. Register hands
 * Build to the scene manager; Build creates the camera, the pool, the number manager and three
 * armed units, drawing their textures pixel by pixel. It passes the number manager and units to an
 * EffectsShowcaseDriver, which plays the effects in Start and repeats all but the upgrade outline
 * on two timers in Update. Both place things with NumberX, so each number appears above its
 * caption.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Text;
using Vantorra.Game.Utility;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Demo;

/// <summary>
/// A test scene of the game's effects: floating damage numbers of each kind, a unit flashing on hits and level-ups,
/// a unit whose weapon carries the upgrade outline, and the letterboxed view.
/// </summary>
public static class EffectsShowcase
{
    public const string NAME = "EffectsShowcase";

    public static readonly string[] Texts =
    {
        "Physical", "Magical", "True", "Critical", "Heal", "Hit flash", "Upgrade outline", "Equip glow", "0123456789",
    };

    public static void Register(SceneManager scenes)
    {
        // The check lets Register be called again on the same scene manager without registering
        // the name twice.
        if (!scenes.IsRegistered(NAME))
            scenes.Register(NAME, Build);
    }

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.12f, 0.14f, 0.2f);
        camGo.AddComponent<CameraUitility>().mainCamera = cam;

        new GameObject("PoolManager").AddComponent<PoolManager>();
        // Created inactive and switched on only after its templates and range are set, so the
        // manager does not start up without them.
        var numbersGo = new GameObject("FloatingTextManager", active: false);
        var numbers = numbersGo.AddComponent<FloatingTextManager>();
        numbers.defaultTemplate = number("DamageNumber", Color.White, 0f);
        numbers.criticalTemplate = number("CriticalNumber", new Color(1f, 0.25f, 0.2f), 0.3f);
        numbers.etcTemplate = number("EtcNumber", Color.White, 0f);
        numbers.randomRange = new Vector2(0.3f, 0.15f);
        numbersGo.SetActive(true);

        var unitSprite = Sprite.Whole(ProceduralTextures.Draw("effects-unit", 64, 64, unitPixel), 64);
        var swordSprite = Sprite.Whole(ProceduralTextures.Draw("effects-sword", 16, 48, swordPixel), 32);

        var flashing = unit("Flashing", unitSprite, swordSprite, new Vector2(-4, 1.5f));
        var outlined = unit("Outlined", unitSprite, swordSprite, new Vector2(0, 1.5f));
        var glowing = unit("Glowing", unitSprite, swordSprite, new Vector2(4, 1.5f));
        caption("Hit flash", new Vector2(-4, -0.2f));
        caption("Upgrade outline", new Vector2(0, -0.2f));
        caption("Equip glow", new Vector2(4, -0.2f));

        var driver = new GameObject("Driver").AddComponent<EffectsShowcaseDriver>();
        driver.Numbers = numbers;
        flashing.effect01HitEffectBlend = 0.8f;
        driver.Flashing = flashing;
        driver.Outlined = outlined;
        driver.Glowing = glowing;

        // The order must match the indexes emitNumbers passes to NumberX: Critical is 3, so its
        // caption stands at x = 3, 1.1 units below the point where its number starts.
        string[] kinds = { "Physical", "Magical", "True", "Critical", "Heal" };
        for (int i = 0; i < kinds.Length; i++)
            caption(kinds[i], new Vector2(EffectsShowcaseDriver.NumberX(i), -4.3f));
    }

    /// <summary>
    /// Builds the pooled template for one look of number. extraSize is added to FloatingText's own
    /// default size, so 0 keeps that default and the critical template ends up 0.3 larger.
    /// </summary>
    private static Template number(string name, Color look, float extraSize) => Template.Build(name, b => b
        .Component<TextRenderer>(t =>
        {
            t.Color = look;
            t.SortingOrder = 100;
        })
        .Component<FloatingText>(f =>
        {
            f.physicalDamageColor = new Color(1f, 0.78f, 0.35f);
            f.magicalDamageColor = new Color(0.45f, 0.7f, 1f);
            f.trueDamageColor = Color.White;
            f.otherColor = new[] { new Color(0.4f, 1f, 0.45f) };
            f.defaultSize += extraSize;
            f.floatDuration = 1.6f;
        })
        .Component<Poolable>(p => p.initialPoolCapacity = 6));

    /// <summary>
    /// Returns an active unit; it is assembled inactive so that weaponRenderers is filled before
    /// the controller wakes.
    /// </summary>
    private static SpriteEffectController unit(string name, Sprite body, Sprite weapon, Vector2 at)
    {
        var go = new GameObject(name, active: false);
        go.Transform.Position2D = at;
        go.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1);
        go.AddComponent<SpriteRenderer>().Sprite = body;
        var w = new GameObject("Weapon", go.Transform);
        w.Transform.LocalPosition = new Vector3(0.45f, 0.05f, 0);
        var wr = w.AddComponent<SpriteRenderer>();
        wr.Sprite = weapon;
        wr.SortingOrder = 1;
        var controller = go.AddComponent<SpriteEffectController>();
        controller.weaponRenderers = new[] { wr };
        go.SetActive(true);
        return controller;
    }

    private static void caption(string text, Vector2 at)
    {
        var go = new GameObject("Caption " + text);
        go.Transform.Position2D = at;
        var t = go.AddComponent<TextRenderer>();
        t.Text = text;
        t.FontSize = 0.32f;
        t.Color = new Color(0.85f, 0.88f, 0.95f);
    }

    /// <summary>
    /// Shades a disc of radius 26 around (31.5, 31.5), the middle of a 64 by 64 texture whose
    /// pixels run from 0 to 63; the rest is clear.
    /// </summary>
    private static Color unitPixel(int x, int y)
    {
        float dx = x - 31.5f, dy = y - 31.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > 26)
            return Color.Clear;
        bool eye = (MathF.Abs(x - 23) < 3.5f || MathF.Abs(x - 40) < 3.5f) && MathF.Abs(y - 26) < 4.5f;
        return eye ? new Color(0.1f, 0.1f, 0.15f) : new Color(0.85f, 0.45f, 0.3f);
    }

    private static Color swordPixel(int x, int y)
    {
        // Rows 0 to 6 are a grip four pixels wide (x 6 to 9); rows 7 to 11 widen to a guard of
        // twelve (x 2 to 13).
        if (y < 12)
            return Math.Abs(x - 7.5f) < 6 && y > 6 ? new Color(0.55f, 0.35f, 0.2f) : (Math.Abs(x - 7.5f) < 2 ? new Color(0.4f, 0.25f, 0.15f) : Color.Clear);
        // The blade is six pixels wide up to row 40, then its half-width shrinks by 0.4 a row: at
        // row 47 it is 3.5 - 2.8 = 0.7, leaving x 7 and 8.
        return Math.Abs(x - 7.5f) < 3.5f - (y > 40 ? (y - 40) * 0.4f : 0) ? new Color(0.8f, 0.85f, 0.9f) : Color.Clear;
    }
}

/// <summary>Keeps the effects showcase busy: numbers of every kind, repeated flashes.</summary>
public sealed class EffectsShowcaseDriver : Component
{
    private float numberClock, flashClock;
    private int round;

    public FloatingTextManager? Numbers;
    public SpriteEffectController? Flashing;
    public SpriteEffectController? Outlined;
    public SpriteEffectController? Glowing;

    public static float NumberX(int kind) => -6f + kind * 3f;

    protected override void Start()
    {
        Outlined?.UpgradeEffect(3);
        emitNumbers();
        Flashing?.PlayEffect01(0);
        Glowing?.PlayEffect02();
    }

    protected override void Update()
    {
        float dt = GameObject.Runtime.Clock.DeltaTime;
        numberClock += dt;
        flashClock += dt;
        if (numberClock >= 0.5f)
        {
            // Resetting to zero drops the overshoot, so a long frame gives one batch instead of
            // several to catch up.
            numberClock = 0;
            emitNumbers();
        }

        if (flashClock >= 0.9f)
        {
            flashClock = 0;
            // round counts number batches, not flashes. With exact timing the flashes at 0.9, 1.8
            // and 2.7 s see rounds 2, 4 and 6, so the third is the first to use variant 1.
            Flashing?.PlayEffect01(round % 3 == 0 ? 1 : 0);
            Glowing?.PlayEffect02();
        }
    }

    private void emitNumbers()
    {
        if (Numbers == null)
            return;
        // Counted only when there is a manager; without one round stays 0 and Update picks variant
        // 1 each time.
        round++;
        int[] amounts = { 7, 48, 312, 1234, 25 };
        float y = -3.2f;
        // The remainders vary the amounts from batch to batch: round 1 gives 8, 49, 313, 1235 and
        // 26, and round 5 brings the first back to 7.
        Numbers.FloatingDamageText(new Vector2(NumberX(0), y), amounts[0] + round % 5, DamageType.Physical, false);
        Numbers.FloatingDamageText(new Vector2(NumberX(1), y), amounts[1] + round % 7, DamageType.Magical, false);
        Numbers.FloatingDamageText(new Vector2(NumberX(2), y), amounts[2] + round % 9, DamageType.True, false);
        Numbers.FloatingDamageText(new Vector2(NumberX(3), y), amounts[3] + round % 11, DamageType.Physical, true);
        Numbers.FloatingETCText(new Vector2(NumberX(4), y), amounts[4] + round % 3, 0);
    }
}
