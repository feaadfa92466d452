/*
 * Renders per-level statistics of bot careers into one PNG made of stacked panels. Save builds
 * each panel as a plot of its own, turns it into a bitmap and pastes it under the one before. The
 * panel methods start from NewPanel, which sets the title, shading, markers and level axis, then
 * add their data directly or through Band and Line. Levels line up down the image because the
 * panels share one width, one padding and one set of x limits. The stats must hold at least one
 * level and end with the highest, since the last entry sets the axis.
 */
using System.Globalization;
using ScottPlot;
using SkiaSharp;

namespace Dashfall.Balance;

/// <summary>
/// <c>balance.png</c>: five panels over the levels, one above the other on a shared level axis: game time and
/// attempts (median line, the careers' range shaded, both on a log scale), the careers that gave each level up,
/// the coins (wallet at a level's end against the next upgrade's price, and the level's earnings) and the upgrade
/// levels against a plain enemy's. Dashed lines mark the levels where an archetype or an accessory set first
/// appears, named in the top panel; walls are shaded red.
/// </summary>
public static class BalanceChart
{
    public const int Width = 1800;
    /// <summary>
    /// One height per panel, in the order Save lists them; a further panel needs a further height
    /// or Save's loop indexes past the end. The sum, 1960, is the image's height.
    /// </summary>
    private static readonly int[] PanelHeights = [560, 400, 220, 420, 360];
    /// <summary>
    /// Fixed instead of fitted to the tick labels, so a level falls on the same pixel column in
    /// every panel however wide the labels on the left are.
    /// </summary>
    private static readonly PixelPadding Padding = new(90, 30, 40, 40);

    /// <summary>
    /// Attempts also colours the wall shading and the bars of given-up levels, so a change to it
    /// shows on every panel.
    /// </summary>
    private static readonly Color Time = new(0x1f, 0x77, 0xb4), Attempts = new(0xd6, 0x27, 0x28), Wallet = new(0x2c, 0xa0, 0x2c),
        Price = new(0x94, 0x67, 0xbd), Earned = new(0xbc, 0xbd, 0x22), Attack = new(0xff, 0x7f, 0x0e), Defense = new(0x17, 0xbe, 0xcf),
        Marker = new(0x70, 0x70, 0x70);

    /// <summary>
    /// Replaces a file already at the path; its folder must exist, because File.Create makes none.
    /// </summary>
    public static void Save(IReadOnlyList<LevelStats> stats, int careers, string path)
    {
        var panels = new[] { TimePanel(stats, careers), AttemptsPanel(stats), GaveUpPanel(stats, careers), CoinsPanel(stats), UpgradesPanel(stats) };
        int height = PanelHeights.Sum();
        using var surface = SKSurface.Create(new SKImageInfo(Width, height)) ?? throw new InvalidOperationException("no drawing surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        int y = 0;
        for (int i = 0; i < panels.Length; i++)
        {
            // The PNG bytes carry each plot over to the shared Skia canvas, and the bitmap is
            // released before the next panel is drawn.
            using var bitmap = SKBitmap.Decode(panels[i].GetImageBytes(Width, PanelHeights[i], ImageFormat.Png));
            canvas.DrawBitmap(bitmap, 0, y);
            y += PanelHeights[i];
        }
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    private static Plot TimePanel(IReadOnlyList<LevelStats> stats, int careers)
    {
        var plot = NewPanel(stats, $"{careers} bot careers, levels 1–{stats[^1].Level}: game time per level (s, log scale), median and range; red: walls");
        Band(plot, stats, s => s.GameSeconds, Time, "game seconds", log: true);
        LogAxis(plot);
        var news = stats.Where(s => s.Layout.HasNews).ToList();
        // The y axis holds powers of ten, so limits are logarithms too: a longest time of 1000 s
        // gives 3 + 0.15 = 3.15. DefaultIfEmpty covers the case where no level was played, as Max
        // throws on an empty sequence.
        double top = Math.Log10(Math.Max(10, stats.Where(s => s.Played > 0).Select(s => s.GameSeconds.Max).DefaultIfEmpty(10).Max())) + 0.15;
        double bottom = Math.Log10(Math.Max(1, stats.Where(s => s.Played > 0).Select(s => s.GameSeconds.Min).DefaultIfEmpty(1).Min())) - 0.1;
        // The 1.1 above the data is headroom for the rotated names: with a top of 3.15 the axis
        // ends at 4.25 and the names are placed at 4.2.
        plot.Axes.SetLimitsY(bottom, top + 1.1);
        foreach (var s in news)
        {
            var label = plot.Add.Text(string.Join(", ", s.Layout.NewArchetypes.Concat(s.Layout.NewAccessorySets)), s.Level, top + 1.05);
            // Over many levels the names stand closer together, so they get a smaller font.
            label.LabelFontSize = stats.Count > 50 ? 11 : 13;
            label.LabelRotation = 90;
            // Black and bold marks a level with a new archetype, grey one with accessory sets
            // only, matching the dashed lines from NewPanel.
            label.LabelFontColor = s.Layout.NewArchetypes.Count > 0 ? Colors.Black : Marker;
            label.LabelBold = s.Layout.NewArchetypes.Count > 0;
        }
        return plot;
    }

    private static Plot AttemptsPanel(IReadOnlyList<LevelStats> stats)
    {
        var plot = NewPanel(stats, "attempts per level (game overs + 1, log scale), median and range; dotted: 3, a wall above it");
        Band(plot, stats, s => s.Attempts, Attempts, "attempts", log: true);
        // Drawn at its logarithm like the data. The title states the limit in its own words, so a
        // change to the constant must be made there as well.
        plot.Add.HorizontalLine(Math.Log10(LevelStats.WallAttempts), 1.5f, Attempts.WithAlpha(0.6), LinePattern.Dotted);
        LogAxis(plot);
        double top = Math.Log10(Math.Max(4, stats.Where(s => s.Played > 0).Select(s => s.Attempts.Max).DefaultIfEmpty(4).Max()));
        // A single attempt lies at log 0, so the axis starts just below to keep that line off the
        // frame. The top is at least log10(4) + 0.2, about 0.8, which leaves some height when no
        // level needed a second try.
        plot.Axes.SetLimitsY(-0.05, top + 0.2);
        return plot;
    }

    private static Plot GaveUpPanel(IReadOnlyList<LevelStats> stats, int careers)
    {
        var plot = NewPanel(stats, "careers that gave the level up (it took longer than the give-up bound; its attempts so far count)");
        // Takes all levels, played or not; a level nobody gave up has a bar of height zero.
        var bars = plot.Add.Bars(stats.Select(s => (double)s.Level).ToArray(), stats.Select(s => (double)s.GaveUp).ToArray());
        foreach (var bar in bars.Bars)
        {
            bar.FillColor = Attempts.WithAlpha(0.75);
            bar.LineWidth = 0;
            bar.Size = 0.7;
        }
        // Scaled to the number of careers instead of the tallest bar, so a bar's height reads as a
        // share of them; the 0.3 keeps a full bar off the frame.
        plot.Axes.SetLimitsY(0, careers + 0.3);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        return plot;
    }

    private static Plot CoinsPanel(IReadOnlyList<LevelStats> stats)
    {
        // Coins stay on a linear scale, and no y limits are set, so the plot fits them to the
        // lines.
        var plot = NewPanel(stats, "coins (medians): the wallet at a level's end against the next upgrades' prices then, and the coins the level paid");
        Line(plot, stats, s => s.WalletAtEnd.Median, Wallet, "wallet at level end", 2.5f);
        Line(plot, stats, s => s.NextUpgradeCost.Median, Price, "cheaper next upgrade", 2.5f);
        // A bot that saves for one track leaves the cheaper one unbought: the dearer price shows what it saves for.
        Line(plot, stats, s => LevelRow.UpgradeCost((int)Math.Max(s.AttackLevel.Median, s.DefenseLevel.Median)), Price.WithAlpha(0.5),
            "dearer next upgrade", 1.5f);
        Line(plot, stats, s => s.CoinsEarned.Median, Earned, "coins earned in the level", 1.5f);
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static Plot UpgradesPanel(IReadOnlyList<LevelStats> stats)
    {
        var plot = NewPanel(stats, "upgrade levels at the level's end (medians, range shaded) against a plain enemy's level (3 a tier)");
        // The enemy level comes from the layout, not from play, so this line also covers levels no
        // career reached.
        var enemy = plot.Add.Scatter(stats.Select(s => (double)s.Level).ToArray(), stats.Select(s => (double)s.Layout.EnemyBaseLevel).ToArray(), Colors.Black);
        enemy.LineWidth = 1.5f;
        enemy.LinePattern = LinePattern.Dashed;
        enemy.MarkerSize = 0;
        // Steps hold a value until the next level, where a sloped line would suggest levels in
        // between.
        enemy.ConnectStyle = ConnectStyle.StepHorizontal;
        enemy.LegendText = "a plain enemy's attack and defense level";
        Band(plot, stats, s => s.AttackLevel, Attack, "attack level", log: false, legend: true);
        Band(plot, stats, s => s.DefenseLevel, Defense, "defense level", log: false, legend: true);
        plot.ShowLegend(Alignment.UpperLeft);
        // Only this panel names the shared axis, because it is the lowest in the stack.
        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Bottom.Label.FontSize = 16;
        return plot;
    }

    private static Plot NewPanel(IReadOnlyList<LevelStats> stats, string title)
    {
        // Shading and markers are added before the caller's data, so that the data is drawn on top
        // of them.
        var plot = new Plot();
        plot.Layout.Fixed(Padding);
        plot.Title(title, size: 17);
        // Walls shaded on every panel, so the coins and upgrades beside them read at a glance.
        foreach (var s in stats.Where(s => s.IsWall || s.GaveUp > 0))
        {
            // Half a level to each side: level 7 covers 6.5 to 7.5, and neighbouring walls join
            // into one band.
            var span = plot.Add.HorizontalSpan(s.Level - 0.5, s.Level + 0.5);
            // A level that some careers gave up without it counting as a wall gets the fainter
            // tint.
            span.FillStyle.Color = Attempts.WithAlpha(s.IsWall ? 0.16 : 0.07);
            span.LineStyle.Width = 0;
        }
        foreach (var s in stats.Where(s => s.Layout.HasNews))
            plot.Add.VerticalLine(s.Level, 1, (s.Layout.NewArchetypes.Count > 0 ? Colors.Black : Marker).WithAlpha(0.45), LinePattern.Dashed);
        // The last entry is taken as the highest level. With 50 levels the axis runs from 0.5 to
        // 51 with a tick every 5; up to 40 levels each one has its tick.
        int last = stats[^1].Level;
        plot.Axes.SetLimitsX(0.5, last + 1);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(last > 40 ? 5 : 1);
        return plot;
    }

    /// <summary>
    /// Draws a figure's median as a line over its shaded minimum to maximum. With log set it plots
    /// logarithms, so the caller must also apply LogAxis for the labels to read as real values; the
    /// name shows only when legend is set.
    /// </summary>
    private static void Band(Plot plot, IReadOnlyList<LevelStats> stats, Func<LevelStats, Spread> figure, Color color, string name, bool log, bool legend = false)
    {
        // Levels nobody played have no figures to show and are left out; the line then joins the
        // played levels on either side.
        var played = stats.Where(s => s.Played > 0).ToList();
        if (played.Count == 0) return;
        // Values below 0.001 are raised to it, because the logarithm of 0 is minus infinity: 100
        // becomes 2 and 0 becomes -3.
        double F(double v) => log ? Math.Log10(Math.Max(v, 1e-3)) : v;
        double[] xs = played.Select(s => (double)s.Level).ToArray();
        var fill = plot.Add.FillY(xs, played.Select(s => F(figure(s).Min)).ToArray(), played.Select(s => F(figure(s).Max)).ToArray());
        fill.FillColor = color.WithAlpha(0.2);
        fill.LineColor = Colors.Transparent;
        var line = plot.Add.Scatter(xs, played.Select(s => F(figure(s).Median)).ToArray(), color);
        line.LineWidth = 2.5f;
        line.MarkerSize = 5;
        if (legend) line.LegendText = name;
    }

    /// <summary>
    /// The counterpart of Band for a single number per level: the same filter on played levels, but
    /// no range and no logarithm.
    /// </summary>
    private static void Line(Plot plot, IReadOnlyList<LevelStats> stats, Func<LevelStats, double> figure, Color color, string name, float width)
    {
        var played = stats.Where(s => s.Played > 0).ToList();
        if (played.Count == 0) return;
        var line = plot.Add.Scatter(played.Select(s => (double)s.Level).ToArray(), played.Select(figure).ToArray(), color);
        line.LineWidth = width;
        line.MarkerSize = 4;
        line.LegendText = name;
    }

    /// <summary>
    /// Only the labels are converted here; the data must already be logarithms. Whole-number ticks
    /// fall on powers of ten, so a tick at 3 reads 1,000. The format shows no decimals, which is
    /// enough because both callers keep the lower limit above -1.
    /// </summary>
    private static void LogAxis(Plot plot)
    {
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => Math.Pow(10, y).ToString("N0", CultureInfo.InvariantCulture),
        };
    }
}
