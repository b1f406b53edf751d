/*
 * Plays a looping one-second clip that holds a single event at 0.5 s, and checks which methods the
 * event calls, with which argument, and what gets logged. The animate helper builds a new object
 * with a Receiver and an Animator, the test advances the animator by a chosen time, and the Calls
 * list then shows the deliveries in order. xUnit makes a new instance of the class for each test,
 * so each test has its own host, disposed afterwards, and reads that host's logger.
 */
using Vantorra.Engine.Animation;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Animation;

/// <summary>How animation events reach the methods they name, whatever their shape.</summary>
public sealed class AnimationEventTest : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });

    public void Dispose() => host.Dispose();

    private abstract class BaseReceiver : Component
    {
        public readonly List<string> Calls = new List<string>();

        /// <summary>
        /// Declared on the base class, so the Inherited row shows that the lookup goes beyond the
        /// methods Receiver declares itself.
        /// </summary>
        public void Inherited() => Calls.Add("inherited");
    }

    private sealed class Receiver : BaseReceiver
    {
        public void Plain() => Calls.Add("plain");

        public void Number(int n) => Calls.Add("number:" + n);

        public void Word(string? w) => Calls.Add("word:" + (w ?? "null"));

        /// <summary>
        /// The number becomes text in the current culture, so the expected anything:2.5 needs a
        /// culture whose decimal mark is a point.
        /// </summary>
        public void Anything(object? o) => Calls.Add("anything:" + (o ?? "null"));

        /// <summary>
        /// Returns a value that the event has no use for: a method need not be void to be called.
        /// </summary>
        public bool Answers()
        {
            Calls.Add("answers");
            return true;
        }

        public void Throws() => throw new InvalidOperationException("boom");

        private void hidden() => Calls.Add("hidden");
    }

    private sealed class Listener : Component
    {
        public int Heard;

        /// <summary>
        /// Shares its name with the throwing method of Receiver, so one event is meant for both
        /// components.
        /// </summary>
        public void Throws() => Heard++;
    }

    /// <summary>A one-second clip with the given event half way through, on a new object; returns the receiver.</summary>
    private (Animator animator, Receiver receiver) animate(AnimationEvent e)
    {
        var tex = ProceduralTextures.White();
        // Two frames at 2 per second last 1 s, and the clip loops, so the event falls at 0.5, 1.5,
        // 2.5 s and so on.
        var clip = new AnimationClip("clip", new[] { Sprite.Whole(tex), Sprite.Whole(tex) }, 2, true, new[] { e });
        var controller = new AnimatorController("c", new[] { new AnimatorState("S", clip) },
            Array.Empty<(string, ParameterType)>(), Array.Empty<AnimatorTransition>());
        var go = new GameObject("unit");
        var receiver = go.AddComponent<Receiver>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, receiver);
    }

    /// <summary>
    /// Method name, event argument and expected entry in Calls. A null argument reaches an int
    /// parameter as 0 and a reference parameter as null.
    /// </summary>
    public static TheoryData<string, object?, string> Shapes => new()
    {
        { "Plain", null, "plain" },
        { "Plain", 5, "plain" }, // an argument the method does not take is left out
        { "Number", 42, "number:42" },
        { "Number", null, "number:0" },
        { "Word", "left", "word:left" },
        { "Word", null, "word:null" },
        { "Anything", 2.5f, "anything:2.5" },
        { "Inherited", null, "inherited" },
        { "Answers", null, "answers" },
        { "hidden", null, "hidden" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Events_reach_methods_of_every_shape_on_every_pass(string method, object? argument, string expected)
    {
        var (animator, receiver) = animate(new AnimationEvent(0.5f, method, argument));

        animator.Advance(3f);

        Assert.Equal(new[] { expected, expected, expected }, receiver.Calls);
        // Leaving out an argument the method does not take must be silent too, hence no warnings
        // either.
        Assert.Equal(0, host.Runtime.Logger.ErrorCount + host.Runtime.Logger.WarningCount);
    }

    [Fact]
    public void An_argument_of_the_wrong_type_is_reported_and_the_animation_goes_on()
    {
        var (animator, receiver) = animate(new AnimationEvent(0.5f, "Number", "seven"));

        animator.Advance(1.25f);

        Assert.Empty(receiver.Calls);
        Assert.True(host.Runtime.Logger.Contains("Receiver.Number takes a Int32, but the event's argument is a String", LogLevel.Error));
        // The time is not wrapped to the clip's length: 1.25 s stays 1.25, though the clip lasts 1
        // s.
        Assert.Equal(1.25f, animator.StateTime);
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_the_other_components_still_hear_the_event()
    {
        var (animator, receiver) = animate(new AnimationEvent(0.5f, "Throws"));
        var listener = receiver.GameObject.AddComponent<Listener>();

        animator.Advance(2f);

        // Two seconds pass the event at 0.5 and 1.5 s, so the throw on the first pass must not
        // stop the second.
        Assert.Equal(2, listener.Heard);
        Assert.True(host.Runtime.Logger.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void An_event_nobody_receives_is_warned_about_once()
    {
        var (animator, _) = animate(new AnimationEvent(0.5f, "Nobody"));

        // Ten passes miss ten times, yet the count below must be 1.
        animator.Advance(10f);

        Assert.Equal(1, host.Runtime.Logger.WarningCount);
        Assert.True(host.Runtime.Logger.Contains("Animation event 'Nobody' of 'unit' found no receiver.", LogLevel.Warning));
    }
}
