/*
 * Populates the current runtime with a fixed, repeatable drawing load, so a host has to exist
 * before Build runs. Build makes the shared textures, clip and controller first, then the sprites,
 * beams, particle systems and panel that use them. After that the work is driven by the engine's
 * frames: Sway and Scroller change positions and texture offsets in their Update hooks, while the
 * walk clip's events reach StepCounter by method name. Build returns those counters, so a caller
 * can check that events fired.
 */
using System.Numerics;
using Vantorra.Engine.Animation;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Engine.UI;

namespace Vantorra.Engine.Bench;

/// <summary>
/// A busy battlefield for measuring the drawing side: 400 sprites (a quarter flashing, 40 animated with events,
/// every one swaying), 100 scrolling three-point beams, three particle systems holding about 300 particles,
/// and an interface panel with an image, a filled bar and a label. Shared by the benchmark and the allocation test.
/// </summary>
public static class DrawScene
{
    public const int SPRITES = 400;
    public const int LINES = 100;
    public const int PARTICLE_SYSTEMS = 3;
    public const int PARTICLES_PER_SYSTEM = 100;
    /// <summary>
    /// Must not exceed SPRITES: the sprite loop fills one counter per animated index, and any index
    /// it did not reach would stay null in the returned array.
    /// </summary>
    public const int ANIMATED = 40;

    /// <summary>Builds the scene in the current runtime; returns the counters of the animation events it fires.</summary>
    public static StepCounter[] Build()
    {
        var camera = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.OrthographicSize = 6f;

        var white = ProceduralTextures.White("bench-white");
        var unit = Sprite.Whole(ProceduralTextures.Circle("bench-unit", 32, Color.White), 32);
        var frames = new Sprite[4];
        for (int f = 0; f < frames.Length; f++)
            frames[f] = Sprite.Whole(ProceduralTextures.Circle("bench-walk" + f, 16 + f * 4, Color.White), 32);
        // Events name their handlers through nameof, so a rename carries over, and each argument
        // has to suit its handler's parameter. One firing of all three adds 1 + 2 = 3 to Steps and
        // 1 to LeftFeet.
        var clip = new AnimationClip("walk", frames, 12, true, new[]
        {
            new AnimationEvent(0.05f, nameof(StepCounter.OnStep)),
            new AnimationEvent(0.2f, nameof(StepCounter.OnStepBy), 2),
            new AnimationEvent(0.3f, nameof(StepCounter.OnFoot), "left"),
        });
        // The Hurt trigger is declared and used by a transition, but nothing in this scene sets
        // it.
        var controller = new AnimatorController("walker", new[] { new AnimatorState("Walk", clip, 1.5f) },
            new[] { ("Hurt", ParameterType.Trigger) },
            new[] { new AnimatorTransition(null, "Walk", new[] { new AnimatorCondition("Hurt", ConditionMode.If) }) });

        var counters = new StepCounter[ANIMATED];
        for (int i = 0; i < SPRITES; i++)
        {
            var go = new GameObject("Sprite");
            // Forty columns half a unit apart and ten rows one unit apart: i = 85 is column 5, row
            // 2, at x = -7.5, y = -3. Depth cycles through seven values, independently of the
            // grid.
            go.Transform.Position = new Vector3(-10 + i % 40 * 0.5f, -5 + i / 40 * 1f, i % 7 * 0.1f);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = unit;
            // Cycles through orders 0 to 4, so neighbours in a row differ and creation order is
            // not drawing order.
            r.SortingOrder = i % 5;
            r.Color = new Color(1f, 0.8f, 0.6f, 0.9f);
            if (i % 4 == 0)
                r.Effect = new SpriteEffect { HitEffectColor = Color.White, HitEffectBlend = 0.5f, InnerOutlineColor = Color.Red, InnerOutlineAlpha = 1f };
            // A different starting phase for each sprite keeps the crowd from swaying in unison.
            go.AddComponent<Sway>().Phase = i * 0.37f;
            // The first 40 indices are exactly the bottom row of the grid.
            if (i < ANIMATED)
            {
                counters[i] = go.AddComponent<StepCounter>();
                go.AddComponent<Animator>().Controller = controller;
            }
        }

        for (int i = 0; i < LINES; i++)
        {
            var go = new GameObject("Beam");
            var line = go.AddComponent<LineRenderer>();
            line.Texture = white;
            line.TextureMode = LineTextureMode.Tile;
            line.TextureScale = 2f;
            line.Width = 0.08f;
            line.StartColor = Color.Yellow;
            line.EndColor = Color.Red.WithAlpha(0.3f);
            // Beams are stacked 0.1 apart from y = -5 to 4.9, each with its middle point raised by
            // 0.5.
            float y = -5 + i * 0.1f;
            // Sized before the points are written, so indices 0 to 2 have their places.
            line.PositionCount = 3;
            line.SetPosition(0, new Vector2(-9, y));
            line.SetPosition(1, new Vector2(0, y + 0.5f));
            line.SetPosition(2, new Vector2(9, y));
            // Added after the LineRenderer, which Scroller looks up in Awake.
            go.AddComponent<Scroller>();
        }

        for (int i = 0; i < PARTICLE_SYSTEMS; i++)
        {
            var go = new GameObject("Sparks");
            go.Transform.Position2D = new Vector2(-5 + i * 5, 0);
            var ps = go.AddComponent<ParticleSystem>();
            ps.Texture = white;
            ps.MaxParticles = PARTICLES_PER_SYSTEM;
            // At 200 a second and lifetimes of at least 0.8 s, about 160 or more would be alive,
            // so the cap of 100 decides the count and keeps it steady.
            ps.RateOverTime = 200f;
            ps.StartLifetimeMin = 0.8f;
            ps.StartLifetimeMax = 1.2f;
            ps.StartSpeedMin = 0.5f;
            ps.StartSpeedMax = 2f;
            ps.StartRotationRandom = 180f;
            ps.AngularVelocity = 90f;
            ps.Gravity = new Vector2(0, -1f);
            ps.EndSizeMultiplier = 0.2f;
        }

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform);
        panel.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20, 20), new Vector2(300, 120));
        panel.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.2f, 0.8f);
        var bar = new GameObject("Bar", panel.Transform);
        bar.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(280, 16));
        var fill = bar.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.6f;
        var text = new GameObject("Label", panel.Transform);
        text.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 40), new Vector2(280, 70));
        // The colour and bold tags make the label a mix of differently styled runs instead of one
        // plain string.
        text.AddComponent<Label>().Text = "Wave <color=#FFCC00>12</color> <b>boss</b>";

        return counters;
    }

    /// <summary>Sways its object left and right, as walking units move every frame.</summary>
    public sealed class Sway : Component
    {
        public float Phase;

        protected internal override void Update()
        {
            Phase += Time.DeltaTime;
            var p = Transform.Position2D;
            // Adds a small step to the current position instead of computing it from a stored
            // origin, so other moves of the object are kept. The step is at most 0.01 a frame and
            // changes sign as the sine does, a full cycle taking about 3.14 s.
            Transform.Position2D = new Vector2(p.X + MathF.Sin(Phase * 2f) * 0.01f, p.Y);
        }
    }

    /// <summary>Scrolls a beam's texture along it.</summary>
    public sealed class Scroller : Component
    {
        private LineRenderer line = null!;

        /// <summary>
        /// Looked up once to spare a search every frame. The object must already carry a
        /// LineRenderer, or Update would fail on null.
        /// </summary>
        protected internal override void Awake() => line = GameObject.GetComponent<LineRenderer>()!;

        protected internal override void Update() => line.TextureOffset -= Time.DeltaTime * 3f;
    }

    /// <summary>Receives the walk clip's events: without an argument, with a number and with a text.</summary>
    public sealed class StepCounter : Component
    {
        public int Steps;
        public int LeftFeet;

        public void OnStep() => Steps++;

        public void OnStepBy(int by) => Steps += by;

        /// <summary>
        /// Only the exact text "left" counts; any other argument is ignored.
        /// </summary>
        public void OnFoot(string foot)
        {
            if (foot == "left")
                LeftFeet++;
        }
    }
}
