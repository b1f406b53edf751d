/*
 * Builds a hidden canvas of tower boxes at Start and later plays it in a coroutine that replaces
 * the inherited intro. buildPickUp leaves pickUpCanvas null when there is nothing to show, and
 * CoIntro tests that field to choose between coPool and the base routine. coPool fades the act
 * name, opens and closes the pool, destroys the canvas and only then calls IntroCompleted. With
 * the field null again, a later intro in the same scene takes the base routine.
 */
using System.Collections;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Text;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers.Data;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The boss rush's intro: the stage's name, then the fight's picked pool laid out in two rows of boxes that pop in one
/// by one (common kinds first, legendary kinds not shown), then the fight begins.
/// </summary>
public class BR_ActIntro : ActIntro
{
    public float rectSize = 75f;
    public float space = 1f;
    public int row = 2;
    public Vector2 bgRect = new Vector2(900f, 210f);
    /// <summary>
    /// Half of bgRect's height (210 / 2), so the parted frames stop on the background's top and
    /// bottom edges; change the two together.
    /// </summary>
    public float frameMoveOffset = 105f;
    public string titleKey = "Game_UI_BR_PickUp";

    /// <summary>
    /// Must be set before Start, which reads the picks once; while null, no pool is built and the
    /// plain intro plays.
    /// </summary>
    public BR_TowerBuildShop? shop;

    /// <summary>The intro's sounds: the pool opening and closing, the title, each box popping in.</summary>
    public Audio.IAudioSource? audioSource;

    public string pickUpOpenSFX = Audio.GameSounds.BOARD, showTitleSFX = Audio.GameSounds.REWARD, pickSFX = Audio.GameSounds.STEP;
    public Func<TowerData, Engine.Rendering.Sprite?>? iconOf;

    public Canvas? pickUpCanvas { get; private set; }
    public readonly List<TowerVisualUI> towers = new();

    /// <summary>The number of shown kinds per tier, Common to Epic.</summary>
    public readonly int[] tierCount = new int[4];

    public int col { get; private set; }

    private CanvasGroup? pickUpGroup;
    private RectTransform? bg;
    private readonly RectTransform?[] frames = new RectTransform?[2];
    private Label? titleLabel;

    protected override void Start()
    {
        // Has to precede base.Start, which may start the intro at once, and CoIntro then already
        // looks at pickUpCanvas.
        buildPickUp();
        base.Start();
    }

    private void buildPickUp()
    {
        if (shop == null)
            return;
        var kinds = new List<TowerData>();
        // This order is also the order of the boxes: kinds are appended tier by tier and fill the
        // top row first.
        Tier[] tiers = { Tier.Common, Tier.Uncommon, Tier.Rare, Tier.Epic };
        for (int t = 0; t < tiers.Length; t++)
        {
            TowerData[] picked = shop.PickedTowers(tiers[t]);
            tierCount[t] = picked.Length;
            kinds.AddRange(picked);
        }

        if (kinds.Count == 0)
            return;
        // Rounds up, so an odd count puts the extra box in the top row: 7 kinds in 2 rows give (7
        // + 1) / 2 = 4 columns. The placement below knows only two rows, so it relies on row not
        // exceeding 2.
        col = Math.Max(1, (kinds.Count + row - 1) / row);
        pickUpCanvas = W.Canvas("PickUpCanvas", 6);
        pickUpGroup = pickUpCanvas.GetComponent<CanvasGroup>()!;
        pickUpGroup.BlocksRaycasts = false;
        // Starts with no height; coPool grows it to bgRect.Y.
        bg = W.Element("Background", pickUpCanvas.Transform, Vector2.Zero, new Vector2(bgRect.X, 0f));
        W.Plate(bg, new Color(0.05f, 0.06f, 0.09f, 0.92f)).RaycastTarget = false;
        for (int f = 0; f < frames.Length; f++)
        {
            var frame = W.Element("Frame", pickUpCanvas.Transform, Vector2.Zero, new Vector2(bgRect.X + 20f, 6f));
            W.Plate(frame, new Color(0.85f, 0.7f, 0.35f)).RaycastTarget = false;
            frames[f] = frame;
        }

        titleLabel = W.Label("Title", pickUpCanvas.Transform, new Vector2(0, bgRect.Y / 2f + 40f), new Vector2(800, 50), "", 34);
        W.Localize(titleLabel, Localization.TableCode.Game, titleKey);
        float step = rectSize + space;
        for (int i = 0; i < kinds.Count; i++)
        {
            // With 7 kinds and a step of 76, the top row sits at x = -114, -38, 38 and 114. The
            // second row uses the same col, so its 3 boxes line up under the first three instead
            // of being centred on their own.
            int r = i < col ? 0 : 1;
            int c = r == 0 ? i : i - col;
            // The row is centred: its boxes run from -(col - 1) / 2 to +(col - 1) / 2 steps.
            float x = (c - (col - 1) / 2f) * step;
            float y = r == 0 ? step / 2f : -step / 2f;
            TowerVisualUI box = TowerVisualUI.Make(pickUpCanvas.Transform, "Box", new Vector2(x, y), rectSize);
            box.UpdateVisual(kinds[i], iconOf?.Invoke(kinds[i]));
            box.GameObject.SetActive(false);
            towers.Add(box);
        }

        pickUpCanvas.GameObject.SetActive(false);
    }

    private void play(string clip) => audioSource?.PlayOneShot(clip);

    protected override IEnumerator CoIntro() => pickUpCanvas == null ? base.CoIntro() : coPool();

    private IEnumerator coPool()
    {
        var tweens = GameObject.Runtime.Tweens;
        for (float t = 0f; t < 1f; t += Engine.Timing.Time.DeltaTime)
        {
            // The inherited changed event can be raised only inside ActIntro, so the alpha goes
            // through SetAlpha to reach the view.
            SetAlpha(t);
            yield return null;
        }

        SetAlpha(1f);
        yield return new WaitForSeconds(introTimer);
        for (float t = 0f; t < 1f; t += Engine.Timing.Time.UnscaledDeltaTime)
        {
            SetAlpha(1f - t);
            yield return null;
        }

        SetAlpha(0f);
        yield return new WaitForSeconds(0.7f);

        // The pool opens: the background grows while the frames part.
        CanvasGroup group = pickUpGroup!;
        RectTransform back = bg!;
        pickUpCanvas!.GameObject.SetActive(true);
        group.Alpha = 0f;
        titleLabel!.Color = new Color(1f, 1f, 1f, 0f);
        tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.35f, group);
        tweens.To(() => back.SizeDelta.Y, h => back.SizeDelta = new Vector2(bgRect.X, h), bgRect.Y, 0.35f, back);
        for (int f = 0; f < frames.Length; f++)
        {
            // A local per pass gives each tween's lambdas their own frame; capturing f would make
            // them read the index after the loop had moved it on.
            RectTransform frame = frames[f]!;
            float target = f == 0 ? frameMoveOffset : -frameMoveOffset;
            tweens.To(() => frame.AnchoredPosition.Y, y => frame.AnchoredPosition = new Vector2(frame.AnchoredPosition.X, y), target, 0.35f, frame);
        }

        play(pickUpOpenSFX);
        yield return new WaitForSeconds(0.35f);
        Label title = titleLabel;
        play(showTitleSFX);
        tweens.To(() => title.Color.A, a => title.Color = new Color(1f, 1f, 1f, a), 1f, 0.15f, title);
        // Slightly longer than the title's 0.15 s fade, so the title is fully visible before the
        // first box pops.
        yield return new WaitForSeconds(0.2f);
        foreach (TowerVisualUI box in towers)
        {
            Transform tr = box.Transform;
            box.GameObject.SetActive(true);
            // Each box starts at 1.2 and shrinks to 1 in the same 0.08 s the loop waits, so one
            // settles as the next appears; 10 boxes take about 0.8 s.
            tr.LocalScale = new Vector3(1.2f, 1.2f, 1f);
            tweens.To(() => tr.LocalScale.X, s => tr.LocalScale = new Vector3(s, s, 1f), 1f, 0.08f, tr);
            play(pickSFX);
            yield return new WaitForSeconds(0.08f);
        }

        yield return new WaitForSeconds(1.2f);
        tweens.To(() => title.Color.A, a => title.Color = new Color(1f, 1f, 1f, a), 0f, 0.15f, title);
        tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.35f, group);
        tweens.To(() => back.SizeDelta.Y, h => back.SizeDelta = new Vector2(bgRect.X, h), 0f, 0.35f, back);
        for (int f = 0; f < frames.Length; f++)
        {
            RectTransform frame = frames[f]!;
            tweens.To(() => frame.AnchoredPosition.Y, y => frame.AnchoredPosition = new Vector2(frame.AnchoredPosition.X, y), 0f, 0.35f, frame);
        }

        play(pickUpOpenSFX);
        // Outlasts the 0.35 s closing tweens, which still write to the canvas's objects and must
        // finish before it is destroyed.
        yield return new WaitForSeconds(0.7f);
        towers.Clear();
        Destroy(pickUpCanvas.GameObject);
        pickUpCanvas = null;
        // Comes last, so the level starts only after the pool is gone, whereas the base routine
        // calls it before fading the name out.
        IntroCompleted();
    }
}
