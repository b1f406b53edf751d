using System.Globalization;
using System.Numerics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.LevelEffects;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The level's effects on the battle screen: one button per effect that holds for the run, down the left side; a
/// click shows the effect's tooltip. The mist's button shows its stack and the compass's the colour it points at.
/// </summary>
public sealed class LevelEffectBar : Component
{
    public Vector2 firstCenter = new Vector2(-510f, 202f);
    public Vector2 size = new Vector2(220f, 44f);
    public float step = 52f;

    private readonly List<LevelEffect> effects = new List<LevelEffect>();
    private readonly List<(Button button, Label caption, LevelEffect effect)> shown = new();
    private bool built;

    // PERF: the mist's captions from 0 to its target, made once, so a kill makes no text.
    private string[]? mistCaptions;
    private int mistShown = -1;
    private LevelEffect_TricolorCompass.Area compassShown = LevelEffect_TricolorCompass.Area.End;

    /// <summary>The effects shown, in order.</summary>
    public int Count => shown.Count;

    public string CaptionAt(int i) => shown[i].caption.Text;

    protected override void Update()
    {
        if (!built)
        {
            // The effects keep or remove themselves at their start, which comes before the bar's first update.
            built = true;
            effects.Clear();
            LevelEffect.ActiveEffects(effects);
            for (int i = 0; i < effects.Count; i++)
                add(effects[i], i);
        }

        for (int i = 0; i < shown.Count; i++)
        {
            var (_, caption, effect) = shown[i];
            if (effect.IsDestroyed)
                continue;
            if (effect is LevelEffect_DarkMist mist && mist.currentStatck != mistShown)
            {
                mistShown = mist.currentStatck;
                caption.Text = mistCaption(mist);
            }
            else if (effect is LevelEffect_TricolorCompass compass && compass.currentArea != compassShown)
            {
                compassShown = compass.currentArea;
                caption.Text = compass.localizedTitle + " · " + compass.AreaName();
            }
        }
    }

    private string mistCaption(LevelEffect_DarkMist mist)
    {
        if (mistCaptions == null || mistCaptions.Length != mist.targetStack + 1)
        {
            mistCaptions = new string[mist.targetStack + 1];
            for (int n = 0; n <= mist.targetStack; n++)
                mistCaptions[n] = string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", mist.localizedTitle, n, mist.targetStack);
        }

        return mistCaptions[Math.Clamp(mist.currentStatck, 0, mist.targetStack)];
    }

    private void add(LevelEffect effect, int index)
    {
        Button? button = null;
        button = W.Button("LevelEffect" + index.ToString(CultureInfo.InvariantCulture), Transform, firstCenter - new Vector2(0f, step * index), size,
            effect.localizedTitle, () => effect.OnClicked(screenPoint(button!)), 18);
        var caption = button.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Label>()
                      ?? throw new InvalidOperationException("A level-effect button has no caption.");
        shown.Add((button, caption, effect));
    }

    private static Vector2 screenPoint(Button button)
    {
        var rect = button.GameObject.GetComponent<RectTransform>();
        var canvas = button.GameObject.GetComponentInParent<Canvas>();
        return rect != null && canvas != null ? canvas.RootCanvas.CanvasToScreen(rect.CanvasBounds.Center) : Vector2.Zero;
    }
}
