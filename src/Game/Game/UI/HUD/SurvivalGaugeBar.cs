using System.Globalization;
using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Survival;
using Vantorra.Game.UI.Looks;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The survival gauges on the battle screen, down the left side: frenzy filling red with kills, hunger emptying green
/// with skill casts, each captioned with its value; a click shows the gauge's tooltip under it. The caption glows
/// while the gauge's buff is on the towers.
/// </summary>
public sealed class SurvivalGaugeBar : Component
{
    public static readonly Vector2 frenzyCenter = new Vector2(-510f, 222f);
    public static readonly Vector2 gaugeSize = new Vector2(220f, 46f);
    public const float STEP = 52f;

    private static readonly Color idle = W.textColor;
    private static readonly Color lit = new Color(1f, 0.86f, 0.35f);

    private readonly (SM_Gauge gauge, Label caption, string[] captions)[] shown = new (SM_Gauge, Label, string[])[2];
    private readonly int[] valueShown = { -1, -1 };
    private readonly int[] levelShown = { -2, -2 };
    private readonly int[] textsShown = { 0, 0 };

    /// <summary>A gauge's caption as shown now (0 frenzy, 1 hunger).</summary>
    public string CaptionAt(int i) => shown[i].caption.Text;

    /// <summary>Builds both gauges on the canvas and hands each its fill bar and tooltip anchor.</summary>
    public static SurvivalGaugeBar Build(Transform canvas, Frenzy frenzy, Hunger hunger)
    {
        var root = W.Element("Survival gauges", canvas, Vector2.Zero, new Vector2(1280f, 720f));
        var bar = root.GameObject.AddComponent<SurvivalGaugeBar>();
        bar.shown[0] = (frenzy, gauge(root.Transform, "Frenzy", frenzy, frenzyCenter, new Color(0.92f, 0.3f, 0.25f)), new string[Frenzy.MAX + 1]);
        bar.shown[1] = (hunger, gauge(root.Transform, "Hunger", hunger, frenzyCenter - new Vector2(0f, STEP), new Color(0.45f, 0.85f, 0.35f)), new string[Hunger.MAX + 1]);
        return bar;
    }

    private static Label gauge(Transform parent, string name, SM_Gauge gauge, Vector2 center, Color color)
    {
        SM_Gauge g = gauge;
        Button? button = null;
        // The tooltip is anchored where the gauge is on the screen now (the window may have been resized).
        button = W.Button(name + "Gauge", parent, center, gaugeSize, "", () =>
        {
            g.tooltipPosition = W.ScreenCenter(button!);
            g.OnButtonClicked();
        }, 18);
        var back = W.Panel("Back", button.Transform, new Vector2(0f, -14f), new Vector2(196f, 10f), new Color(0.08f, 0.09f, 0.12f, 0.9f));
        back.RaycastTarget = false;
        var fill = W.Panel("Fill", back.Transform, Vector2.Zero, new Vector2(196f, 10f), color);
        fill.Sprite = W.Frame(ScreenArt.BAR_FILL);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        g.fillBar = fill;
        g.UpdateFillbar();
        var caption = W.Caption(button);
        var rt = caption.GameObject.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = new Vector2(0f, 7f);
        g.pivot = new Vector2(0f, 1f);
        return caption;
    }

    protected override void Update()
    {
        for (int i = 0; i < shown.Length; i++)
        {
            var (gauge, caption, captions) = shown[i];
            if (gauge == null || gauge.IsDestroyed)
                continue;
            if (gauge.textVersion != textsShown[i])
            {
                // Another language: every caption is made again as it is next shown.
                textsShown[i] = gauge.textVersion;
                Array.Clear(captions);
                valueShown[i] = -1;
            }

            int v = Math.Clamp(gauge.value, 0, captions.Length - 1);
            if (v != valueShown[i])
            {
                valueShown[i] = v;
                // PERF: each value's caption is made once.
                caption.Text = captions[v] ??= gauge.TooltipTitle();
            }

            if (gauge.currentLevel != levelShown[i])
            {
                levelShown[i] = gauge.currentLevel;
                caption.Color = gauge.currentLevel >= 0 ? lit : idle;
            }
        }
    }
}
