using System.Diagnostics;
using System.Globalization;

namespace Sappers.Desktop;

/// <summary>
/// The window's frame times, and how much of each frame went to drawing (the renderer and handing the frame to the
/// GPU) rather than the game's own tick (input, physics, components), and how many figures were in view, so that a
/// crowd's frame times say how big a crowd was on screen. The physics solved while the picture is drawn is in neither
/// part: the game's part is the rest of the frame, waiting for a solve that outlasted the drawing included.
/// </summary>
public sealed class FrameTimes
{
    readonly List<float> frames = new(), drawing = new(), inView = new(), far = new(), pictures = new();
    long drawTicks;
    /// <summary>Frames closed so far, counted or not, and the longest frame and the one whose game part was the longest: where to look.</summary>
    int closed, worstFrame, worstGameFrame;
    int drawnWhileSolving;
    float worst = -1, worstGame = -1;

    /// <summary>Runs a piece of the frame's drawing and adds its time to this frame's.</summary>
    public void Drawn(Action part)
    {
        long start = Stopwatch.GetTimestamp();
        part();
        drawTicks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>
    /// Closes the last frame, of <paramref name="seconds"/>, that drew <paramref name="figuresInView"/> figures,
    /// <paramref name="farFigures"/> of them far, <paramref name="pictureFigures"/> of those as pictures, while the physics
    /// solved or not (<paramref name="whileSolving"/>); an uncounted one is forgotten.
    /// </summary>
    public void EndFrame(float seconds, bool counted, int figuresInView, int farFigures, int pictureFigures, bool whileSolving)
    {
        closed++;
        if (!counted)
        {
            drawTicks = 0;
            return;
        }
        float frame = seconds * 1000f, drawn = (float)(drawTicks * 1000.0 / Stopwatch.Frequency);
        frames.Add(frame);
        drawing.Add(drawn);
        inView.Add(figuresInView);
        far.Add(farFigures);
        pictures.Add(pictureFigures);
        if (whileSolving) drawnWhileSolving++;
        drawTicks = 0;
        if (frame > worst) (worst, worstFrame) = (frame, closed - 1);
        if (frame - drawn > worstGame) (worstGame, worstGameFrame) = (frame - drawn, closed - 1);
    }

    public void Print()
    {
        if (frames.Count == 0) return;
        var game = new List<float>(frames.Count);
        for (int i = 0; i < frames.Count; i++) game.Add(MathF.Max(0, frames[i] - drawing[i]));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame times over {frames.Count} frames: median {Percentile(frames, 0.5):0.0} ms, p99 {Percentile(frames, 0.99):0.0} ms, worst {Percentile(frames, 1):0.0} ms (frame {worstFrame}); " +
            $"drawing median {Percentile(drawing, 0.5):0.0} ms, p99 {Percentile(drawing, 0.99):0.0} ms; game median {Percentile(game, 0.5):0.0} ms, p99 {Percentile(game, 0.99):0.0} ms, worst {Percentile(game, 1):0.0} ms (frame {worstGameFrame}); " +
            $"figures in view median {Percentile(inView, 0.5):0} ({Percentile(far, 0.5):0} far, {Percentile(pictures, 0.5):0} of them as pictures); " +
            $"drawn while the physics solved in {drawnWhileSolving} of {frames.Count} frames"));
    }

    static float Percentile(List<float> values, double q)
    {
        values.Sort();
        return values[(int)Math.Round(q * (values.Count - 1))];
    }
}
