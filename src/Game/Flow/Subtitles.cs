using System.Numerics;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Flow;

/// <summary>
/// Short captions at the bottom of the screen for the voice lines and for the sounds that matter for
/// play (a scream, a locked door), with where the sound came from when it was not ahead of the
/// player; shown only while the "subtitles" setting is on.
/// </summary>
/// <remarks>
/// The scene's one caption area registers itself while enabled; the sound manager calls
/// <see cref="Show"/> as it plays a captioned sound. The newest two captions are shown, newest at the
/// bottom, each for <see cref="captionSeconds"/> of game time, so a pause holds them.
/// </remarks>
public sealed class Subtitles : Component
{
    [ThreadStatic] private static Subtitles? current;

    /// <summary>How long one caption stays, seconds of game time.</summary>
    public float captionSeconds = 3.5f;

    public Label[] lines = [];

    private readonly string[] texts = ["", ""];
    private readonly float[] until = [0f, 0f];

    /// <summary>Whether captions are wanted (off unless the player switched them on).</summary>
    public static bool AreOn => Engine.Current.Preferences.GetInt(PreferenceKeys.Subtitles, 0) == 1;

    /// <summary>The captions shown now, oldest first (for tests and the renderer's labels).</summary>
    internal IEnumerable<string> Shown
    {
        get
        {
            for (int i = 0; i < texts.Length; i++)
                if (texts[i].Length > 0 && until[i] > Time.GameTime) yield return texts[i];
        }
    }

    /// <summary>Captions a sound; <paramref name="source"/> (world position) adds where it came from.</summary>
    public static void Show(string caption, Vector3? source = null)
    {
        var s = current;
        if (s == null || !AreOn) return;
        s.Add(source is Vector3 p ? caption + Where(p) : caption);
    }

    /// <summary>", behind you", ", to your left" and so on, from the main camera's view; "" when ahead or unknown.</summary>
    internal static string Where(Vector3 source)
    {
        var cam = Camera.Main;
        if (cam == null) return "";
        var local = cam.Transform.InverseTransformPoint(source);
        local.Y = 0f;
        if (local.Length() < 0.5f) return "";
        float angle = MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg;
        return MathF.Abs(angle) > 120f ? ", behind you" : angle > 45f ? ", to your right" : angle < -45f ? ", to your left" : "";
    }

    private void Add(string text)
    {
        texts[0] = texts[1];
        until[0] = until[1];
        texts[1] = text;
        until[1] = Time.GameTime + captionSeconds;
        Refresh();
    }

    protected override void OnEnable() => current = this;

    protected override void OnDisable()
    {
        if (current == this) current = null;
    }

    protected override void Update()
    {
        if (until[1] > 0f) Refresh();
    }

    private void Refresh()
    {
        // The newest caption sits on the lowest line; an expired one leaves its line empty.
        float now = Time.GameTime;
        for (int i = 0; i < lines.Length && i < texts.Length; i++)
        {
            bool on = texts[i].Length > 0 && until[i] > now;
            var line = lines[i];
            // Each line sits on a dark band of its own (its parent), shown and hidden with it.
            var band = line.Transform.Parent?.GameObject ?? line.GameObject;
            if (band.ActiveSelf != on) band.SetActive(on);
            if (on && !ReferenceEquals(line.Text, texts[i])) line.Text = texts[i];
        }
        if (until[1] <= now) until[1] = 0f;
    }
}
