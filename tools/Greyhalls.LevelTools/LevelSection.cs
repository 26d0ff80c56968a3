namespace Greyhalls.LevelTools;

/// <summary>Puts the generated section into a level file's text, leaving every line outside it alone.</summary>
public static class LevelSection
{
    /// <summary>Begin markers the section has carried before; a file that still has one is rewritten in place.</summary>
    private static readonly string[] OldBegins =
        ["# ==== The new halls: written by tools/level1-halls.py; change the tool, not these lines ===="];

    /// <summary>
    /// The file's text with the section between <paramref name="begin"/> and <paramref name="end"/>
    /// replaced by <paramref name="lines"/>, or appended after a blank line when the file has no
    /// section yet. Line ends are written as "\n".
    /// </summary>
    /// <exception cref="FormatException">The begin marker is there but the end marker is not: rewriting would drop the rest of the file.</exception>
    public static string Splice(string text, IReadOnlyList<string> lines, string begin, string end)
    {
        text = text.Replace("\r\n", "\n");
        int at = text.IndexOf(begin, StringComparison.Ordinal);
        foreach (var old in OldBegins)
            if (at < 0) at = text.IndexOf(old, StringComparison.Ordinal);
        string head, tail;
        if (at >= 0)
        {
            head = text[..at];
            int stop = text.IndexOf(end, at, StringComparison.Ordinal);
            if (stop < 0)
                throw new FormatException($"the level file has the line \"{begin}\" but no \"{end}\" after it; refusing to rewrite everything below it");
            tail = text[(stop + end.Length)..].TrimStart('\n');
        }
        else
        {
            head = text.TrimEnd('\n') + "\n\n";
            tail = "";
        }
        return head + string.Join('\n', lines) + "\n" + (tail.Length > 0 ? "\n" + tail : "");
    }

    /// <summary>The first line where two texts differ (1-based) and the count of differing lines, or null when equal.</summary>
    public static (int FirstLine, string Expected, string Actual, int Differing)? Compare(string expected, string actual)
    {
        if (expected == actual) return null;
        var e = expected.Split('\n');
        var a = actual.Split('\n');
        int first = -1, differing = 0;
        for (int i = 0; i < Math.Max(e.Length, a.Length); i++)
        {
            string ei = i < e.Length ? e[i] : "(end of file)", ai = i < a.Length ? a[i] : "(end of file)";
            if (ei == ai) continue;
            differing++;
            if (first < 0) first = i;
        }
        if (first < 0) return (Math.Min(e.Length, a.Length), "", "", 0); // same lines, different line ends
        return (first + 1, first < e.Length ? e[first] : "(end of file)", first < a.Length ? a[first] : "(end of file)", differing);
    }
}
