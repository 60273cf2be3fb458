namespace Engine;

/// <summary>The fonts that draw a set of characters: each font with the characters it draws, and what none has.</summary>
public sealed record FontPlan(IReadOnlyList<(string Path, int[] Codepoints)> Fonts, int[] Missing);

/// <summary>
/// Chooses the fonts that draw the text by what they cover. The first font is the one named by the user
/// (<c>--font</c>), else the first candidate that has every character needed, else the one that has the most;
/// then every later candidate that has a character still missing joins the chain, in candidate order. Each
/// character is drawn by the first font of the chain that has it. A character no font has is logged once,
/// with its code point.
/// </summary>
public sealed class FontChain
{
    private readonly string? _first;
    private readonly IReadOnlyList<string> _candidates;
    private readonly Func<string, FontCoverage?> _read;
    private readonly Dictionary<string, FontCoverage?> _coverage = new();
    private readonly HashSet<int> _reportedMissing = new();

    /// <param name="first">The font that leads the chain whatever it covers (the user's choice), or null.</param>
    /// <param name="candidates">The other fonts, best first (fontconfig's order).</param>
    /// <param name="readCoverage">Replaces reading the font files (tests).</param>
    public FontChain(string? first, IReadOnlyList<string> candidates, Func<string, FontCoverage?>? readCoverage = null)
    {
        _first = first;
        _candidates = candidates.Where(c => c != first).Distinct().ToArray();
        _read = readCoverage ?? FontCoverage.Read;
    }

    public bool IsEmpty => _first == null && _candidates.Count == 0;

    public FontPlan Plan(IEnumerable<int> codepoints)
    {
        var needed = codepoints.Distinct().Order().ToArray();
        var chain = new List<(string path, FontCoverage coverage)>();
        if (_first != null && Coverage(_first) is { } firstCoverage) chain.Add((_first, firstCoverage));
        else if (Best(needed) is { } best) chain.Add(best);

        var missing = needed.Where(c => !chain.Any(f => f.coverage.Has(c))).ToList();
        foreach (var path in _candidates)
        {
            if (missing.Count == 0) break;
            if (chain.Any(f => f.path == path) || Coverage(path) is not { } coverage) continue;
            if (!missing.Any(coverage.Has)) continue;
            chain.Add((path, coverage));
            missing.RemoveAll(coverage.Has);
        }

        // Each character goes to the first font of the chain that has it; fonts left with none drop out.
        var drawn = chain.Select(_ => new List<int>()).ToArray();
        foreach (var c in needed)
        {
            int at = chain.FindIndex(f => f.coverage.Has(c));
            if (at >= 0) drawn[at].Add(c);
        }
        var fonts = chain
            .Select((f, i) => (f.path, drawn[i].ToArray()))
            .Where(f => f.Item2.Length > 0)
            .ToList();
        foreach (var c in missing)
            if (_reportedMissing.Add(c)) Debug.LogWarning($"Font: no font has a glyph for U+{c:X4}; it draws as a box");
        return new FontPlan(fonts, missing.ToArray());
    }

    /// <summary>The first candidate with every needed character, else the one with the most (the earlier on a tie).</summary>
    private (string, FontCoverage)? Best(int[] needed)
    {
        (string, FontCoverage)? best = null;
        int bestCount = 0;
        foreach (var path in _candidates)
        {
            if (Coverage(path) is not { } coverage) continue;
            int count = needed.Count(coverage.Has);
            if (count == needed.Length) return (path, coverage);
            if (count > bestCount) (best, bestCount) = ((path, coverage), count);
        }
        return best;
    }

    private FontCoverage? Coverage(string path)
    {
        if (!_coverage.TryGetValue(path, out var coverage))
        {
            coverage = _read(path);
            if (coverage == null) Debug.LogWarning($"Font: {path} has no readable character map; it is not used");
            _coverage[path] = coverage;
        }
        return coverage;
    }
}
