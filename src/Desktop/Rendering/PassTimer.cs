using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

/// <summary>
/// Splits a frame's time between its stages for the frame benchmark's profile: at each mark the
/// queued drawing is flushed and waited for, so a stage's time is what the graphics driver spent on it.
/// </summary>
/// <remarks>
/// Off unless <see cref="Enabled"/> is set: waiting for the driver at every mark serialises the frame,
/// so a profiled frame is slower than a plain one and the profile's total is not the frame time.
/// </remarks>
internal static partial class PassTimer
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static readonly Dictionary<string, List<double>> Samples = new(StringComparer.Ordinal);
    private static double last;

    public static bool Enabled { get; set; }

    /// <summary>Starts a stage: what was queued before this belongs to no stage.</summary>
    public static void Begin()
    {
        if (!Enabled) return;
        Flush();
        last = Clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Ends the stage named <paramref name="stage"/> (its work queued since the last mark).</summary>
    public static void Mark(string stage)
    {
        if (!Enabled) return;
        Flush();
        double now = Clock.Elapsed.TotalMilliseconds;
        if (!Samples.TryGetValue(stage, out var list)) Samples[stage] = list = new List<double>(1024);
        list.Add(now - last);
        last = now;
    }

    /// <summary>The stages in the order first seen, with the median of each.</summary>
    public static IEnumerable<(string Stage, double Median, int Count)> Medians()
    {
        foreach (var kv in Samples)
        {
            var s = kv.Value.Order().ToList();
            yield return (kv.Key, s[s.Count / 2], s.Count);
        }
    }

    public static void Reset() => Samples.Clear();

    private static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        try { GlFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Enabled = false; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
