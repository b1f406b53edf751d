/*
 * Plays punch and shake tweens frame by frame on a headless host and checks how far they move a
 * transform and that they leave it exactly where it began. The host is created first, then the
 * object and its tween; a loop steps the host until the tween goes inactive or its callback fires,
 * recording extremes on the way. The final comparisons have no tolerance, so a leftover offset
 * fails them. The seed test records whole paths through shakePath, which builds a separate host
 * for each run so that runs share no random state.
 */
using System.Numerics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;

namespace Vantorra.Engine.Tests.Tweening;

public sealed class PunchShakeTest
{
    [Fact]
    public void A_punched_scale_swings_out_and_ends_exactly_at_its_start()
    {
        using var host = new HeadlessHost();
        var button = new GameObject("button").Transform;
        int clicks = 0;
        button.PunchScale(new Vector3(0.2f), 0.2f, 10, 1f).OnComplete(() => clicks++);

        float largest = 1f;
        float smallest = 1f;
        int frames = 0;
        // The cap of 100 frames turns a punch that never completes into a failed range check below
        // instead of an endless loop.
        while (clicks == 0 && frames < 100)
        {
            host.Step();
            frames++;
            largest = Math.Max(largest, button.LocalScale.X);
            smallest = Math.Min(smallest, button.LocalScale.X);
        }

        // 0.2 x 60 gives 12 frames; the thirteenth is allowed because summed float frame times can
        // fall just short of 0.2.
        Assert.InRange(frames, 12, 13); // 0.2 s at 60 frames a second
        // The peak is 1 + 0.2 = 1.2, but the scale is sampled once a frame and may miss it, hence
        // the lower bound of 1.15.
        Assert.InRange(largest, 1.15f, 1.2001f);
        Assert.True(smallest >= 1f - 0.0001f, "two moves in 0.2 s at vibrato 10: out and back, no overshoot");
        Assert.Equal(Vector3.One, button.LocalScale);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Elasticity_decides_whether_a_longer_punch_swings_past_its_start(float elasticity, bool passesStart)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("card").Transform;
        t.LocalPosition = new Vector3(5f, 5f, 2f);
        var punch = t.PunchPosition(new Vector3(1f, 0f, 0f), 1f, 10, elasticity);

        // Starts at the resting X of 5, so a value under 4.9 means the card swung more than 0.1 to
        // the far side of its start.
        float smallest = 5f;
        while (punch.IsActive)
        {
            host.Step();
            smallest = Math.Min(smallest, t.LocalPosition.X);
        }

        Assert.Equal(passesStart, smallest < 4.9f);
        Assert.Equal(new Vector3(5f, 5f, 2f), t.LocalPosition);
    }

    [Fact]
    public void An_unscaled_shake_runs_during_a_pause_stays_within_its_strength_and_returns()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("camera").Transform;
        camera.LocalPosition = new Vector3(1f, 2f, -10f);
        // With game time stopped, the shake can finish only on unscaled time; on scaled time the
        // loop below would not end.
        host.TimeScale = 0f;
        var shake = camera.ShakePosition(0.5f, 0.3f, 10, 90f).SetUnscaledTime();

        float furthest = 0f;
        while (shake.IsActive)
        {
            host.Step();
            var offset = camera.LocalPosition - new Vector3(1f, 2f, -10f);
            // The shake moves X and Y alone, so a 2D camera keeps its depth of -10.
            Assert.Equal(0f, offset.Z);
            furthest = Math.Max(furthest, Math.Max(Math.Abs(offset.X), Math.Abs(offset.Y)));
        }

        // The lower bound proves that the camera moved at all. The upper one is the strength of
        // 0.3 plus rounding, applied to each axis separately and not to the length of the offset.
        Assert.InRange(furthest, 0.01f, 0.3001f);
        Assert.Equal(new Vector3(1f, 2f, -10f), camera.LocalPosition);
        Assert.InRange(host.FrameCount, 30, 31);
    }

    [Fact]
    public void A_rotation_shake_returns_to_its_angle()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("sign").Transform;
        t.LocalRotation = 45f;
        var shake = t.ShakeRotation(0.4f, 15f);

        bool moved = false;
        while (shake.IsActive)
        {
            host.Step();
            // Remembered across frames because the last frame puts the angle back at 45, where a
            // single check would see no movement.
            moved |= Math.Abs(t.LocalRotation - 45f) > 1f;
            Assert.InRange(t.LocalRotation, 30f - 0.001f, 60f + 0.001f);
        }

        Assert.True(moved);
        Assert.Equal(45f, t.LocalRotation);
    }

    [Fact]
    public void Shakes_are_the_same_for_a_seed_and_leave_the_shared_generator_alone()
    {
        // Two runs with seed 7 must match position by position, and seed 8 must differ, which
        // shows that the path really depends on the seed.
        var first = shakePath(seed: 7, out var sharedBefore, out var sharedAfter);
        var again = shakePath(seed: 7, out _, out _);
        var otherSeed = shakePath(seed: 8, out _, out _);

        Assert.Equal(first, again);
        Assert.NotEqual(first, otherSeed);
        Assert.Equal(sharedBefore, sharedAfter);
    }

    private static List<Vector3> shakePath(int seed, out Vantorra.Engine.Randomness.RandomState sharedBefore, out Vantorra.Engine.Randomness.RandomState sharedAfter)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = seed });
        // Read before the shake exists and again after it ends, so a draw from the shared
        // generator at creation or during play would change the second reading.
        sharedBefore = host.Runtime.Random.State;
        var t = new GameObject("camera").Transform;
        var shake = t.ShakePosition(0.5f, 1f);
        var path = new List<Vector3>();
        while (shake.IsActive)
        {
            host.Step();
            path.Add(t.LocalPosition);
        }

        sharedAfter = host.Runtime.Random.State;
        return path;
    }
}
