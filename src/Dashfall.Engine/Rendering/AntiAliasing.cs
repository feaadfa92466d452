namespace Dashfall.Engine.Rendering;

/// <summary>The anti-aliasing levels a window may draw with and how the starting one is chosen.</summary>
public static class AntiAliasing
{
    /// <summary>Samples a pixel may have: off, 2, 4 or 8.</summary>
    public static IReadOnlyList<int> Levels { get; } = new[] { 0, 2, 4, 8 };

    /// <summary>The level when nothing asks for another, on a graphics card.</summary>
    public const int DefaultSamples = 4;

    public static bool IsLevel(int samples) => samples is 0 or 2 or 4 or 8;

    /// <summary>The levels a renderer allowing <paramref name="maxSamples"/> can draw with (all of them when that is
    /// unknown, 0; off alone when multisampled buffers cannot be made at all).</summary>
    public static IReadOnlyList<int> Allowed(int maxSamples, bool multisampling = true)
    {
        if (!multisampling) return OffOnly;
        var list = new List<int>();
        foreach (int level in Levels) if (level == 0 || maxSamples <= 0 || level <= maxSamples) list.Add(level);
        return list;
    }

    private static readonly int[] OffOnly = { 0 };

    /// <summary>True for the GL renderers that draw on the processor, where every sample costs processor time.</summary>
    public static bool IsSoftwareRenderer(string? rendererName) =>
        rendererName != null && (rendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The level to draw with: the one asked for, else <see cref="DefaultSamples"/>, except off on a software
    /// renderer when none was asked for; never more than the renderer allows (<paramref name="maxSamples"/>,
    /// 0 when unknown). <c>note</c> is a line for the log when the result is not what was asked for, or is off
    /// by default.
    /// </summary>
    public static (int samples, string? note) Choose(int? requested, string? rendererName, int maxSamples)
    {
        if (requested is int r && !IsLevel(r)) throw new ArgumentOutOfRangeException(nameof(requested), r, "Anti-aliasing takes 0, 2, 4 or 8 samples.");
        if (requested == null && IsSoftwareRenderer(rendererName))
            return (0, $"Anti-aliasing is off on the software renderer '{rendererName}' (--msaa 2, 4 or 8 turns it on).");
        int samples = requested ?? DefaultSamples;
        if (maxSamples > 0 && samples > maxSamples)
        {
            int allowed = 0;
            foreach (int level in Levels) if (level <= maxSamples) allowed = level;
            return (allowed, $"Anti-aliasing: {samples} samples asked for, the renderer allows {maxSamples}; drawing with {allowed}.");
        }
        return (samples, null);
    }
}
