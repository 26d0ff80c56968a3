using Greyhalls.Desktop.Input;

namespace Greyhalls.Tests.Desktop.Input;

public sealed class QuickClickTests
{
    /// <summary>
    /// Frames separated by '|'; in each, what the window showed (D: down, P: pressed this frame, -:
    /// up), then the raw events that arrived in order (p: press, r: release, F: the window was in the
    /// background, so what came so far is forgotten). The answer: the frames
    /// (from 0) in which a lost click is shown as a press.
    /// </summary>
    [Theory]
    // Press and release between two frames: lost by the window, found.
    [InlineData("- | -pr | - | -", "1")]
    // A slow click the window saw, with the raw events in step or a frame behind it: not doubled.
    [InlineData("- | Pp | D | D | -r | -", "")]
    [InlineData("- | P | Dp | D | - | -r", "")]
    // Raw events a frame ahead of the window: the press arrives before the window shows it.
    [InlineData("- | -p | P | D | -r", "")]
    // Two quick clicks in one gap: one press a frame, none lost.
    [InlineData("- | -prpr | - | -", "1,2")]
    // A release without its press (the press came before the game listened): nothing.
    [InlineData("- | -r | -", "")]
    // A quick click right after a slow one the window saw two frames before.
    [InlineData("P | D | - | - | -pr | -", "4")]
    // Clicks while the window was in the background (F: forgotten) are not played back.
    [InlineData("- | -prF | -pF | -r | -", "")]
    public void Clicks_that_fall_between_two_frames_are_found_once_and_seen_ones_are_not_doubled(string frames, string expected)
    {
        var clicks = new QuickClicks();
        var shown = new List<int>();
        var parts = frames.Split('|', StringSplitOptions.TrimEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            string f = parts[i];
            clicks.BeginFrame(shownDown: f[0] is 'D' or 'P', shownPressed: f[0] == 'P');
            foreach (char e in f[1..])
            {
                if (e == 'p') clicks.RawPress();
                else if (e == 'r') clicks.RawRelease();
                else if (e == 'F') clicks.Forget();
            }
            if (f[0] == '-' && clicks.TakeLostClick()) shown.Add(i);
        }
        Assert.Equal(expected, string.Join(",", shown));
    }
}
