using System.Globalization;
using System.Text;

namespace Vantorra.Engine.Diagnostics;

/// <summary>
/// The few slowest frames of a window run with how their time split between the update and the drawing, so that a
/// first-use spike shows where it sits, and what it did for the first time: the methods it had compiled and the
/// pictures it uploaded. Keeps a fixed number of entries: recording a frame allocates nothing.
/// </summary>
public sealed class SlowestFrames
{
    private readonly long[] frames;
    private readonly double[] updates;
    private readonly double[] drawings;
    private readonly int[] compiled;
    private readonly int[] uploads;
    private readonly bool byUpdate;
    private int count;

    /// <param name="capacity">How many frames are kept.</param>
    /// <param name="byUpdate">Rank by the update's time alone (where a first use shows apart from the drawing's ups and downs) instead of the whole frame's.</param>
    public SlowestFrames(int capacity = 5, bool byUpdate = false)
    {
        this.byUpdate = byUpdate;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        frames = new long[capacity];
        updates = new double[capacity];
        drawings = new double[capacity];
        compiled = new int[capacity];
        uploads = new int[capacity];
    }

    public int Count => count;

    /// <summary>
    /// Notes a frame's update and drawing times (ms), the methods compiled for it and the pictures it uploaded; kept
    /// when it is among the slowest so far.
    /// </summary>
    public void Record(long frame, double updateMs, double drawingMs, int compiledMethods = 0, int uploadedPictures = 0)
    {
        double rank = byUpdate ? updateMs : updateMs + drawingMs;
        int at = count;
        while (at > 0 && updates[at - 1] + (byUpdate ? 0 : drawings[at - 1]) < rank)
            at--;
        if (at >= frames.Length)
            return;
        int last = Math.Min(count, frames.Length - 1);
        for (int i = last; i > at; i--)
        {
            frames[i] = frames[i - 1];
            updates[i] = updates[i - 1];
            drawings[i] = drawings[i - 1];
            compiled[i] = compiled[i - 1];
            uploads[i] = uploads[i - 1];
        }

        frames[at] = frame;
        updates[at] = updateMs;
        drawings[at] = drawingMs;
        compiled[at] = compiledMethods;
        uploads[at] = uploadedPictures;
        count = Math.Min(count + 1, frames.Length);
    }

    /// <summary>The slowest first: "#61 update 20.8 ms + drawing 11.7 ms (compiled 180, uploaded 5), #129 ...".</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
                text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"#{frames[i]} update {updates[i]:F1} ms + drawing {drawings[i]:F1} ms");
            if (compiled[i] > 0 || uploads[i] > 0)
                text.Append(CultureInfo.InvariantCulture, $" (compiled {compiled[i]}, uploaded {uploads[i]})");
        }

        return text.ToString();
    }
}
