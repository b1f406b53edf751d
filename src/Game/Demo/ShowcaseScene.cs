/*
 * Registers two scenes that share one builder and differ in how many extra sprites it is asked
 * for, 0 or 400. When a registered builder runs, Build makes the camera, draws its textures in
 * code, places the sprites, beam, particles, walker and world texts, and ends by handing the unit
 * sprite to buildPanel, which lays out the interface. The parts are joined by references set
 * during the build, such as the step counter's output text. Wording shown here is also listed in
 * Texts, so the two have to change together.
 */
using System.Numerics;
using Vantorra.Engine.Animation;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Text;
using Vantorra.Engine.UI;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Demo;

/// <summary>
/// A test scene that shows the engine's drawing in one screen: sprites with a flash and an outline, a scrolling beam,
/// particles, an animated sprite whose events fire, world text, and a panel with buttons, a slider, a toggle, a scroll
/// view and rich text in English and Korean. "ShowcaseStress" adds 400 moving sprites.
/// </summary>
public static class ShowcaseScene
{
    public const string NAME = "Showcase";
    public const string STRESS_NAME = "ShowcaseStress";

    /// <summary>
    /// The sprite tag's index 0 points at the first entry of the title's Sprites array, which
    /// buildPanel fills with the unit icon.
    /// </summary>
    public const string TITLE = "<b>Showcase</b> <color=#FFD54F>gold</color> <size=30>big</size> <color=red>red</color> <sprite=0>";
    public const string KOREAN = "한국어 <color=#7CFC00>초록</color> 글자 <b>굵게</b>";
    public const string WORLD_TEXT = "World text <color=#FF8080>세계</color>";

    /// <summary>Every text the scene shows (the font is built with their characters).</summary>
    public static readonly string[] Texts =
    {
        TITLE, KOREAN, WORLD_TEXT, "Play", "Options", "Sound", "Row", "Steps: 0123456789", "Toggle on", "Clicked", "Volume", "행 줄",
    };

    /// <summary>
    /// Skips a name that is already registered, so calling it again adds nothing. The lambdas defer
    /// the work: no object is made here, and Build runs when a registered builder is invoked.
    /// </summary>
    public static void Register(SceneManager scenes)
    {
        if (!scenes.IsRegistered(NAME))
            scenes.Register(NAME, s => Build(s, 0));
        if (!scenes.IsRegistered(STRESS_NAME))
            scenes.Register(STRESS_NAME, s => Build(s, 400));
    }

    public static void Build(Scene scene, int extraSprites)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.08f, 0.1f, 0.16f);

        // The function is evaluated per pixel. The centre is 31.5 because pixels run from 0 to 63,
        // and the radius of 28 leaves a clear margin of about 3 pixels on each side, so the disc
        // is not cut by the texture's edge.
        var unit = ProceduralTextures.Draw("unit", 64, 64, (x, y) =>
        {
            float dx = x - 31.5f, dy = y - 31.5f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > 28) return Color.Clear;
            // Two boxes centred on x 22 and x 42. The strict comparisons give x 19 to 25 and 39 to
            // 45, with y 20 to 28, all of it well inside the disc.
            bool eye = (MathF.Abs(x - 22) < 4 || MathF.Abs(x - 42) < 4) && MathF.Abs(y - 24) < 5;
            return eye ? Color.White : new Color(0.3f, 0.6f, 1f);
        });
        var unitSprite = Sprite.Whole(unit, 64);

        // Sprites: plain, flashing, outlined and glowing.
        sprite("Plain", unitSprite, new Vector2(-7, 3), Color.White);
        var flash = sprite("Flash", unitSprite, new Vector2(-5, 3), Color.White);
        flash.GameObject.AddComponent<FlashPulse>();
        var outlined = sprite("Outline", unitSprite, new Vector2(-3, 3), new Color(1f, 0.8f, 0.6f));
        outlined.Effect = new SpriteEffect { InnerOutlineColor = new Color(1, 0.33f, 0), InnerOutlineAlpha = 0.9f, InnerOutlineGlow = 1.2f, Glow = 0.3f };

        // A scrolling beam.
        var beamGo = new GameObject("Beam");
        var beam = beamGo.AddComponent<LineRenderer>();
        beam.Texture = ProceduralTextures.Stripes("beam", 32, 16, new Color(0.4f, 0.9f, 1f), new Color(1f, 1f, 1f, 0.6f));
        beam.TextureMode = LineTextureMode.Tile;
        beam.TextureScale = 2f;
        beam.Width = 0.35f;
        beam.SetPositions(new[] { new Vector2(-7.5f, 0.5f), new Vector2(-4.5f, 1.2f), new Vector2(-1.5f, 0.5f) });
        beamGo.AddComponent<BeamScroll>();

        // Particles.
        var fxGo = new GameObject("Sparks");
        fxGo.Transform.Position2D = new Vector2(-4.5f, -2.2f);
        var ps = fxGo.AddComponent<ParticleSystem>();
        ps.Texture = ProceduralTextures.SoftDot("spark", 32);
        ps.StartColor = new Color(1f, 0.7f, 0.2f);
        ps.RateOverTime = 60;
        // The cap leaves room for the settings around it: 60 a second living at most 1.2 s is up
        // to 72 particles, and one burst of 40 makes 112. Raising the rate, lifetime or burst may
        // need a higher cap.
        ps.MaxParticles = 120;
        ps.StartSpeedMin = 0.8f;
        ps.StartSpeedMax = 2f;
        ps.StartSizeMin = 0.15f;
        ps.StartSizeMax = 0.4f;
        ps.StartLifetimeMin = 0.6f;
        ps.StartLifetimeMax = 1.2f;
        ps.ShapeSpread = 90;
        ps.Gravity = new Vector2(0, -1.5f);
        ps.BurstCount = 40;

        // An animated sprite whose events count steps.
        var frames = new Sprite[4];
        for (int f = 0; f < 4; f++)
        {
            // A for loop has one variable for all its passes, so the pixel function captures this
            // copy and keeps its own frame number whenever it is run.
            int k = f;
            var t = ProceduralTextures.Draw("walk" + f, 48, 48, (x, y) =>
            {
                // The sine moves the disc's centre through 24, 32, 24 and 16 for k 0 to 3. With
                // radius 15 it spans at most 1 to 47, so it stays inside the 48 pixel frame.
                // Frames 0 and 2 share a position and differ by colour, as green rises by 0.15 per
                // frame.
                float cy = 24 + MathF.Sin(k * MathF.PI / 2) * 8;
                float dx = x - 23.5f, dy = y - cy;
                return dx * dx + dy * dy < 15 * 15 ? new Color(0.9f, 0.3f + 0.15f * k, 0.5f) : Color.Clear;
            });
            frames[f] = Sprite.Whole(t, 48);
        }

        // The event refers to its handler by name. Using nameof makes a rename of OnStep carry
        // over, or fail to compile, where a plain string would go stale unnoticed.
        var clip = new AnimationClip("walk", frames, 8, true, new[] { new AnimationEvent(0.25f, nameof(StepCounter.OnStep)) });
        // A single state with no parameters and no transitions, so the controller has nowhere to
        // go from Walk.
        var controller = new AnimatorController("walker", new[] { new AnimatorState("Walk", clip) }, Array.Empty<(string, ParameterType)>(), Array.Empty<AnimatorTransition>());
        var walker = sprite("Walker", frames[0], new Vector2(-1.5f, -2.5f), Color.White);
        // Sits on the same object as the Animator that plays the clip, and is kept in a local
        // because its output text is created further down.
        var counter = walker.GameObject.AddComponent<StepCounter>();
        walker.GameObject.AddComponent<Animator>().Controller = controller;

        var worldTextGo = new GameObject("World text");
        worldTextGo.Transform.Position2D = new Vector2(-4.5f, -0.8f);
        var wt = worldTextGo.AddComponent<TextRenderer>();
        wt.Text = WORLD_TEXT;
        wt.FontSize = 0.45f;

        var stepsGo = new GameObject("Steps");
        stepsGo.Transform.Position2D = new Vector2(-1.5f, -3.7f);
        var steps = stepsGo.AddComponent<TextRenderer>();
        steps.FontSize = 0.35f;
        steps.Color = new Color(1, 0.9f, 0.5f);
        // Joins the counter to its text once both exist. No text is set on this renderer here,
        // since the counter is what gets it to write to.
        counter.Output = steps;

        for (int i = 0; i < extraSprites; i++)
        {
            // Fills rows of 40. The column is i % 40 and the row is the whole-number result of i /
            // 40, so the division must stay in integers. For i = 85 that is column 5 and row 2, at
            // x -6 and y -2.7. With 400 sprites, x runs from -8 to 7.6 and y from -4.5 to 3.6.
            var s = sprite("Extra" + i, unitSprite, new Vector2(-8 + i % 40 * 0.4f, -4.5f + i / 40 * 0.9f), new Color(1, 1, 1, 0.5f));
            s.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
            // The phase grows by 0.1 per sprite, so neighbours are out of step with each other.
            s.GameObject.AddComponent<Wobble>().Phase = i * 0.1f;
        }

        buildPanel(unitSprite);
    }

    /// <summary>
    /// Returns the renderer and not the object, so callers can adjust its effect and still reach
    /// the object through it to add components.
    /// </summary>
    private static SpriteRenderer sprite(string name, Sprite s, Vector2 at, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position2D = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = s;
        r.Color = color;
        return r;
    }

    /// <summary>
    /// Builds from the canvas down, parents before children. Positions inside the panel are fixed
    /// offsets, mostly from its top edge, so changing one item's height means moving those below it
    /// by hand.
    /// </summary>
    private static void buildPanel(Sprite icon)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();

        var panelTex = ProceduralTextures.RoundedBox("panel", 64, 64, 12, new Color(0.15f, 0.17f, 0.25f, 0.95f), new Color(0.5f, 0.6f, 0.9f), 3);
        // The 16 pixel border is wider than the box's corner value of 12, so sliced drawing
        // stretches the flat middle and leaves the rounded corners in shape. The button below
        // keeps the same relation with 12 and 10.
        var panelSprite = new Sprite(panelTex, 0, 0, 64, 64, new Vector2(0.5f), 100, new Vector4(16, 16, 16, 16));
        var buttonTex = ProceduralTextures.RoundedBox("button", 48, 48, 10, new Color(0.25f, 0.45f, 0.85f), new Color(0.8f, 0.9f, 1f), 2);
        var buttonSprite = new Sprite(buttonTex, 0, 0, 48, 48, new Vector2(0.5f), 100, new Vector4(12, 12, 12, 12));

        var panel = W.Element("Panel", canvasGo.Transform);
        panel.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(560, 680));
        var bg = panel.GameObject.AddComponent<Image>();
        bg.Sprite = panelSprite;
        bg.Type = ImageType.Sliced;
        panel.GameObject.AddComponent<CanvasGroup>();

        var title = W.Text(W.Element("Title", panel.Transform), TITLE, 26);
        title.Sprites = new[] { icon };
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 40));
        var ko = W.Text(W.Element("Korean", panel.Transform), KOREAN, 26);
        ko.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(-40, 36));

        // Starts empty and gets its text from the button handlers below.
        var status = W.Text(W.Element("Status", panel.Transform), "", 20);
        status.Color = new Color(0.7f, 1f, 0.7f);
        status.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(-40, 30));

        // Two buttons in a row.
        var row = W.Element("Buttons", panel.Transform);
        row.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(-40, 56));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 16;
        string[] names = { "Play", "Options" };
        for (int i = 0; i < names.Length; i++)
        {
            var b = W.Element(names[i], row.Transform);
            // The row is 560 - 40 - 40 = 480 wide if its margins add to the panel's, and at least
            // as wide as the buttons need: 200 + 16 + 200 = 416.
            b.SizeDelta = new Vector2(200, 56);
            var img = b.GameObject.AddComponent<Image>();
            img.Sprite = buttonSprite;
            img.Type = ImageType.Sliced;
            var button = b.GameObject.AddComponent<Button>();
            // A static lambda cannot capture, so the name is passed as an argument, read during
            // this pass of the loop. The visible reaction comes from the Clicked handler below.
            button.AddListener(static (string n) => { }, names[i]);
            var l = W.Text(W.Element("Text", b.Transform), names[i], 24);
            l.Alignment = TextAlignment.Center;
            l.RectTransform.StretchToParent();
            var captured = status;
            // Both buttons write the same word, so the status shows that one was pressed, not
            // which.
            button.Clicked += () => captured.Text = "Clicked";
        }

        // A slider.
        var volume = W.Text(W.Element("Volume", panel.Transform), "Volume", 22);
        volume.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -226), new Vector2(120, 30));
        var sliderRt = W.Element("Slider", panel.Transform);
        sliderRt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(150, -230), new Vector2(-190, 24));
        var track = sliderRt.GameObject.AddComponent<Image>();
        track.Color = new Color(0.1f, 0.1f, 0.15f);
        var fill = W.Element("Fill", sliderRt.Transform);
        fill.Set(Vector2.Zero, new Vector2(0.6f, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>().Color = new Color(0.3f, 0.8f, 0.5f);
        var knob = W.Element("Handle", sliderRt.Transform);
        // Both horizontal anchors are 0.6, which keeps the knob 18 wide, while it stretches
        // vertically to 24 + 10 = 34 and stands 5 beyond the track above and below.
        knob.Set(new Vector2(0.6f, 0), new Vector2(0.6f, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(18, 10));
        knob.GameObject.AddComponent<Image>().Color = Color.White;
        var slider = sliderRt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = knob;
        // Matches the 0.6 in the anchors of the fill and the knob, so keep the three equal. It is
        // set after both rectangles are assigned, and without raising a change.
        slider.SetValueWithoutNotify(0.6f);

        // A toggle.
        var toggleRt = W.Element("Toggle", panel.Transform);
        toggleRt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -270), new Vector2(28, 28));
        toggleRt.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.15f);
        var check = W.Element("Check", toggleRt.Transform);
        // Stretched to the box less 8, giving a 20 by 20 mark with a margin of 4 inside the 28
        // square.
        check.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-8, -8));
        var checkImg = check.GameObject.AddComponent<Image>();
        checkImg.Color = new Color(1f, 0.8f, 0.3f);
        var toggle = toggleRt.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = checkImg;
        // Starts on to agree with the fixed label beside it.
        toggle.SetIsOnWithoutNotify(true);
        var tl = W.Text(W.Element("Toggle label", panel.Transform), "Toggle on", 22);
        tl.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(60, -270), new Vector2(200, 30));

        // A clipped scroll view of rows.
        var view = W.Element("Scroll View", panel.Transform);
        view.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-40, 340));
        view.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.1f, 0.9f);
        view.GameObject.AddComponent<RectMask>();
        var content = W.Element("Content", view.Transform);
        // Pinned to the top of the view with no height of its own; the fitter below supplies it
        // from the rows.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var v = content.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 6;
        v.Padding = new Padding(8, 8, 8, 8);
        v.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Fourteen rows overflow the view on purpose: 14 × 40 plus 13 gaps of 6 plus 16 of padding
        // is 654 against a height of 340, which leaves 314 to scroll. Five rows or so would leave
        // nothing to clip.
        for (int i = 0; i < 14; i++)
        {
            var r = W.Element("Row " + i, content.Transform);
            r.SizeDelta = new Vector2(100, 40);
            r.GameObject.AddComponent<Image>().Color = i % 2 == 0 ? new Color(0.2f, 0.22f, 0.32f) : new Color(0.16f, 0.18f, 0.27f);
            // Numbers start at 1 while colour and Korean word alternate on i, so row 1 takes the
            // even case. Both words are listed in Texts, and a new one needs adding there.
            var rl = W.Text(W.Element("Text", r.Transform), $"Row {i + 1}  <color=#9AD0FF>{(i % 2 == 0 ? "행" : "줄")}</color>", 20);
            rl.RectTransform.StretchToParent();
            // Applied after the stretch, to inset the left edge by 12 and keep the caption off the
            // row's border.
            rl.RectTransform.OffsetMin = new Vector2(12, 0);
            rl.Alignment = TextAlignment.Left;
        }

        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // The view is its own viewport, so the object that scrolls is also the one whose mask
        // clips the rows.
        scroll.Viewport = view;
        scroll.Content = content;
    }
}
