/*
 * Checks that SlowestFrames keeps a limited number of the slowest recorded frames and describes
 * them in rank order. Record takes a frame number, update and drawing milliseconds and optional
 * counts; Describe returns the text that the tests compare.
 */
using Vantorra.Engine.Diagnostics;

namespace Vantorra.Engine.Tests.Hosting;

public class SlowestFramesTests
{
    /// <summary>
    /// In the last case frame 5 leads with 9, and frames 2, 4 and 7 tie at 8. Only two places
    /// remain, so the latest, 7, is left out.
    /// </summary>
    public static TheoryData<double[], string> Cases => new()
    {
        // frame totals in order (update only), the frames kept slowest first
        { new double[] { 5 }, "1" },
        { new double[] { 1, 9, 3 }, "2 3 1" },
        { new double[] { 1, 2, 3, 4, 5, 6 }, "6 5 4" },
        { new double[] { 6, 5, 4, 3, 2, 1 }, "1 2 3" },
        { new double[] { 2, 8, 1, 8, 9, 0, 8 }, "5 2 4" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keeps_the_slowest_frames_slowest_first_earlier_first_on_a_tie(double[] totals, string kept)
    {
        var slowest = new SlowestFrames(3);
        for (int i = 0; i < totals.Length; i++)
            slowest.Record(i + 1, totals[i], 0);
        // Cuts the frame number out of each entry: "#61 update ..." gives "61".
        string frames = string.Join(' ', slowest.Describe().Split(", ").Select(d => d[1..d.IndexOf(' ', StringComparison.Ordinal)]));
        Assert.Equal(kept, frames);
    }

    [Fact]
    public void Ranked_by_update_a_first_use_shows_among_slower_drawings()
    {
        // By total time frames 62 (30.2) and 10 (25.1) would be kept; by update time it is 61 and
        // 129.
        var slowest = new SlowestFrames(2, byUpdate: true);
        slowest.Record(10, 0.1, 25);
        slowest.Record(61, 9.5, 5, compiledMethods: 40);
        slowest.Record(62, 0.2, 30);
        slowest.Record(129, 4.1, 6);
        Assert.Equal("#61 update 9.5 ms + drawing 5.0 ms (compiled 40, uploaded 0), #129 update 4.1 ms + drawing 6.0 ms", slowest.Describe());
    }

    [Fact]
    public void Says_how_each_frame_split_between_update_and_drawing_and_what_it_did_first()
    {
        // The totals are 32.54, 5.1, 6.2 and 1.3, hence the order 61, 63, 62, 64. The default
        // capacity holds all four.
        var slowest = new SlowestFrames();
        slowest.Record(61, 20.84, 11.7, compiledMethods: 182, uploadedPictures: 5);
        slowest.Record(62, 0.1, 5);
        slowest.Record(63, 0.2, 6, uploadedPictures: 1);
        slowest.Record(64, 0.3, 1);
        // What a frame did first stays with it as faster frames are put behind it and slower ones before it.
        Assert.Equal("#61 update 20.8 ms + drawing 11.7 ms (compiled 182, uploaded 5), #63 update 0.2 ms + drawing 6.0 ms (compiled 0, uploaded 1), "
            + "#62 update 0.1 ms + drawing 5.0 ms, #64 update 0.3 ms + drawing 1.0 ms", slowest.Describe());
    }
}
