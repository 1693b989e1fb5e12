/*
 * Runs the plot command from arguments to PNG. Run parses the request, reads every CSV and checks
 * that each panel column can be found before anything is drawn, so the drawing code can rely on a
 * time column in each table. Draw then fixes one time window and one set of time ticks for all
 * panels and calls DrawPanel for each, top to bottom. DrawPanel collects the series, settles the
 * value range, and maps samples to pixels for Stroke and Dashed. Exit codes are 2 for bad input, 1
 * for a failed drawing or export, and 0 for success.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Propwash.Benchmarks.Plot;

/// <summary>
/// Draws telemetry CSVs into a PNG: panels stacked over one time axis, each with chosen columns of every run
/// overlaid, ticks, grid, labels and a legend. One column a panel colours the runs; several colour the
/// columns and draw the second run dashed, the third dotted.
/// <code>dotnet run -c Release --project bench/Propwash.Benchmarks -- plot roll.png --run Pilot=pilot.csv --run Acro=acro.csv --panel "Roll rate (°/s)=rate_roll"</code>
/// </summary>
public static class TelemetryPlot
{
    /// <summary>
    /// Pixels of the finished picture; the canvas does its own supersampling. PanelGap has to hold
    /// one panel's tick labels.
    /// </summary>
    private const float Left = 92f, Right = 28f, Top = 64f, PanelGap = 64f, Bottom = 46f;
    private const float TitleSize = 26f, PanelTitleSize = 19f, TickSize = 15f, LegendSize = 16f;

    private static readonly Color Background = new(255, 255, 255, 255);
    private static readonly Color Ink = new(28, 32, 40, 255);
    private static readonly Color Muted = new(96, 104, 118, 255);
    private static readonly Color GridColour = new(226, 230, 236, 255);
    private static readonly Color FrameColour = new(160, 168, 180, 255);
    private static readonly Color ZeroColour = new(150, 158, 170, 255);
    private static readonly Color MarkColour = new(200, 60, 60, 200);
    private static readonly Color[] Palette =
    [
        new(31, 119, 180, 255), new(255, 127, 14, 255), new(44, 160, 44, 255), new(214, 39, 40, 255),
        new(148, 103, 189, 255), new(140, 86, 75, 255), new(227, 119, 194, 255), new(127, 127, 127, 255),
    ];

    public static int Run(string[] args)
    {
        if (PlotRequest.Parse(args, out var error) is not { } request)
        {
            Console.Error.WriteLine($"plot: {error}.");
            Console.Error.WriteLine(PlotRequest.Usage);
            return 2;
        }
        var runs = new List<(string Name, TelemetryTable Table)>();
        foreach (var (name, file) in request.Runs)
        {
            try
            {
                var table = TelemetryTable.Read(file);
                // TimeWindow and Series take the time column as non-null on the strength of this
                // check.
                if (table.Column("time") is null) throw new InvalidDataException($"{file} has no time column.");
                runs.Add((name, table));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Console.Error.WriteLine($"plot: {e.Message}");
                return 2;
            }
        }
        foreach (var panel in request.Panels)
        foreach (var (only, column) in panel.Columns.Select(RunOf))
        {
            // A column passes when one run that the request allows has it; runs without it are
            // simply left out of that panel later.
            if (runs.Any(r => (only is null || r.Name == only) && r.Table.Column(column) is not null)) continue;
            // Tells a misspelt run name from a missing column, so the message can list the valid
            // names of the right kind.
            if (only is not null && runs.All(r => r.Name != only))
                Console.Error.WriteLine($"plot: the panel \"{panel.Title}\" names the run {only}, but the runs are {string.Join(", ", runs.Select(r => r.Name))}.");
            else
                Console.Error.WriteLine($"plot: no run has the column {TelemetryTable.NameOf(column)}; {runs[0].Table.Path} has {string.Join(", ", runs[0].Table.Names)}.");
            return 2;
        }
        try
        {
            if (!Draw(request, runs))
            {
                Console.Error.WriteLine($"plot: {request.Output} could not be written.");
                return 1;
            }
        }
        catch (InvalidOperationException e)
        {
            // The canvas throws this when it finds no usable font.
            Console.Error.WriteLine($"plot: {e.Message}");
            return 1;
        }
        Console.WriteLine($"plot: wrote {request.Output}");
        return 0;
    }

    private static bool Draw(PlotRequest request, List<(string Name, TelemetryTable Table)> runs)
    {
        var (from, to) = TimeWindow(request, runs);
        // Each panel brings a gap, and the last one's is taken off again. With one panel of 230
        // pixels: 64 + 294 - 64 + 46 + 22 = 362.
        int height = (int)(Top + request.Panels.Count * (request.PanelHeight + PanelGap) - PanelGap + Bottom + 22f);
        using var canvas = new PlotCanvas(request.Width, height, Background);
        if (request.Title.Length > 0) canvas.Text(request.Title, new Vector2(Left, 16f), TitleSize, Ink);
        float plotWidth = request.Width - Left - Right;
        // Asks for one tick per 110 pixels, at least 4: the default width of 1400 leaves 1280 for
        // the plot, which gives 11.
        var xTicks = NiceTicks.For(from, to, Math.Max(4, (int)(plotWidth / 110f)));
        float y = Top;
        foreach (var panel in request.Panels)
        {
            // The top 30 pixels of a panel's height go to its title and legend, so a 230 pixel
            // panel has a 200 pixel box for curves.
            var box = new RectangleF(Left, y + 30f, plotWidth, request.PanelHeight - 30f);
            DrawPanel(canvas, panel, runs, box, from, to, xTicks, request.Marks);
            y += request.PanelHeight + PanelGap;
        }
        var axis = "time (s)";
        var size = canvas.Measure(axis, TickSize + 1f);
        canvas.Text(axis, new Vector2(Left + plotWidth / 2f - size.X / 2f, height - Bottom + 8f), TickSize + 1f, Muted);
        return canvas.Export(request.Output);
    }

    private static (double From, double To) TimeWindow(PlotRequest request, List<(string Name, TelemetryTable Table)> runs)
    {
        // Starts inside out, so the first finite time replaces both ends; if they are still
        // untouched below, there was no finite time and the window falls back to 0 to 1.
        double first = double.MaxValue, last = double.MinValue;
        foreach (var (_, table) in runs)
        foreach (var t in table.Column("time")!)
        {
            if (!double.IsFinite(t)) continue;
            first = Math.Min(first, t);
            last = Math.Max(last, t);
        }
        double from = request.From ?? (first == double.MaxValue ? 0 : first);
        double to = request.To ?? (last == double.MinValue ? 1 : last);
        // X divides by the window's length, so an empty or reversed window becomes one second:
        // --from 10 over data that ends at 8 shows 10 to 11.
        return to > from ? (from, to) : (from, from + 1);
    }

    private readonly record struct RectangleF(float X, float Y, float Width, float Height)
    {
        /// <summary>
        /// Y grows downwards, so the bottom is the larger value. Within this struct the name hides
        /// the outer margin constant, as Right does.
        /// </summary>
        public float Bottom => Y + Height;
        public float Right => X + Width;
    }

    /// <summary>
    /// Drawing order is layering: grid and labels first, then marks, then curves over them, and
    /// last the frame and legend.
    /// </summary>
    private static void DrawPanel(PlotCanvas canvas, PanelRequest panel, List<(string Name, TelemetryTable Table)> runs, RectangleF box,
        double from, double to, (double Step, double First, double Last) xTicks, List<(double Time, string Text)> marks)
    {
        canvas.Text(panel.Title, new Vector2(box.X, box.Y - 27f), PanelTitleSize, Ink);
        var series = Series(panel, runs, from, to);
        var (lo, hi) = ValueRange(panel, series, from, to);
        var yTicks = NiceTicks.For(lo, hi, Math.Max(3, (int)(box.Height / 48f)));
        // An end the user did not fix moves out to the outermost tick, so the curves sit between
        // labelled lines; a fixed end stays exactly as given.
        if (panel.Min is null) lo = Math.Min(lo, yTicks.First);
        if (panel.Max is null) hi = Math.Max(hi, yTicks.Last);
        // Linear from time to pixels: with a window of 0 to 10 s and a box 1280 wide starting at
        // 92, 2.5 s falls at 92 + 320 = 412.
        float X(double t) => box.X + (float)((t - from) / (to - from)) * box.Width;
        // Subtracts from the bottom because pixels count downwards. It captures lo and hi, so it
        // must be used after they have been widened above.
        float Y(double v) => box.Bottom - (float)((v - lo) / (hi - lo)) * box.Height;

        int yDecimals = NiceTicks.Decimals(yTicks.Step);
        // Repeated adding gathers rounding error; the millionth of a step keeps the last tick from
        // being lost to it.
        for (double v = yTicks.First; v <= yTicks.Last + yTicks.Step * 1e-6; v += yTicks.Step)
        {
            // Ticks may lie outside an end the user fixed, and would be drawn beyond the box.
            if (v < lo - 1e-9 || v > hi + 1e-9) continue;
            float py = Y(v);
            // The summed tick may miss zero by a hair, so zero is recognised within a small part
            // of a step.
            canvas.Line(new Vector2(box.X, py), new Vector2(box.Right, py), 1f, Math.Abs(v) < yTicks.Step * 1e-6 ? ZeroColour : GridColour);
            var label = Format(v, yDecimals);
            var size = canvas.Measure(label, TickSize);
            canvas.Text(label, new Vector2(box.X - 8f - size.X, py - size.Y / 2f), TickSize, Muted);
        }
        int xDecimals = NiceTicks.Decimals(xTicks.Step);
        for (double t = xTicks.First; t <= xTicks.Last + xTicks.Step * 1e-6; t += xTicks.Step)
        {
            if (t < from - 1e-9 || t > to + 1e-9) continue;
            float px = X(t);
            canvas.Line(new Vector2(px, box.Y), new Vector2(px, box.Bottom), 1f, GridColour);
            canvas.Line(new Vector2(px, box.Bottom), new Vector2(px, box.Bottom + 5f), 1f, FrameColour);
            var label = Format(t, xDecimals);
            var size = canvas.Measure(label, TickSize);
            canvas.Text(label, new Vector2(px - size.X / 2f, box.Bottom + 7f), TickSize, Muted);
        }
        foreach (var (time, text) in marks)
        {
            if (time < from || time > to) continue;
            float px = X(time);
            Dashed(canvas, [new Vector2(px, box.Y), new Vector2(px, box.Bottom)], 1.5f, MarkColour, 6f, 5f);
            canvas.Text(text, new Vector2(px + 5f, box.Y + 4f), TickSize - 1f, MarkColour);
        }

        foreach (var s in series)
        {
            var points = new List<Vector2>();
            // Draws the stretch gathered so far and starts a new one. A lone point has no segment,
            // so nothing is drawn for it.
            void FlushLine()
            {
                if (points.Count > 1) Stroke(canvas, points, s.Colour, s.Style);
                points.Clear();
            }
            for (int i = 0; i < s.Time.Length; i++)
            {
                double t = s.Time[i], v = s.Values[i];
                // A missing cell reads NaN; ending the stretch here leaves a gap in the curve
                // instead of a line bridging it.
                if (!double.IsFinite(t) || !double.IsFinite(v) || t < from || t > to)
                {
                    FlushLine();
                    continue;
                }
                // Values beyond a fixed range run along the box's edge: with a maximum of 100, a
                // sample of 130 is drawn at 100.
                points.Add(new Vector2(X(t), Y(Math.Clamp(v, lo, hi))));
            }
            // The loop flushes only at gaps, so the last stretch is still waiting.
            FlushLine();
        }
        Frame(canvas, box);
        Legend(canvas, series, box);
    }

    /// <summary>
    /// Time and Values come from one table and share their index. Style 0 is solid, 1 dashed, 2
    /// dotted.
    /// </summary>
    private sealed record Line(string Label, double[] Time, double[] Values, Color Colour, int Style);

    private static List<Line> Series(PanelRequest panel, List<(string Name, TelemetryTable Table)> runs, double from, double to)
    {
        var lines = new List<Line>();
        bool byColumn = panel.Columns.Count > 1;
        // Columns outside, runs inside, so the legend keeps the runs of one column side by side.
        for (int c = 0; c < panel.Columns.Count; c++)
        for (int r = 0; r < runs.Count; r++)
        {
            var (name, table) = runs[r];
            var (only, request) = RunOf(panel.Columns[c]);
            if (only is not null && only != name) continue;
            if (table.Column(request) is not { } values) continue;
            string column = TelemetryTable.NameOf(request);
            string label = !byColumn ? name : runs.Count == 1 ? column : $"{name} {column}";
            // In a one-column panel the colour follows the run's place in the request, so it keeps
            // it from panel to panel even where another run lacks the column. The ninth entry
            // starts the palette again.
            var colour = Palette[(byColumn ? c : r) % Palette.Length];
            lines.Add(new Line(label, table.Column("time")!, values, colour, byColumn ? r % 3 : 0));
        }
        return lines;
    }

    /// <summary>"RUN:column" draws the column of that run only.</summary>
    internal static (string? Run, string Column) RunOf(string request)
    {
        // Splits at the first colon: "Pilot:rate_roll" gives ("Pilot", "rate_roll"). Without a
        // colon, or with one in first place, the request stays whole and applies to all runs.
        int colon = request.IndexOf(':');
        return colon > 0 ? (request[..colon].Trim(), request[(colon + 1)..].Trim()) : (null, request);
    }

    // What the window shows, so a take-off before it does not squash the curves.
    private static (double Lo, double Hi) ValueRange(PanelRequest panel, List<Line> series, double from, double to)
    {
        double lo = double.MaxValue, hi = double.MinValue;
        foreach (var s in series)
        for (int i = 0; i < s.Values.Length; i++)
        {
            double v = s.Values[i], t = s.Time[i];
            // Written as a negated "inside" test so that a NaN time, for which both comparisons
            // are false, is skipped too.
            if (!double.IsFinite(v) || !(t >= from && t <= to)) continue;
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        // Still inside out means that no finite sample lies in the window.
        if (lo > hi) (lo, hi) = (0, 1);
        double pad = (hi - lo) * 0.06;
        // A flat curve has no height to take 6% of, and the range must not be empty: a constant 50
        // gets 45 to 55, a constant 0 gets -0.5 to 0.5.
        if (pad == 0) pad = Math.Max(Math.Abs(hi) * 0.1, 0.5);
        return (panel.Min ?? lo - pad, panel.Max ?? hi + pad);
    }

    private static void Stroke(PlotCanvas canvas, List<Vector2> points, Color colour, int style)
    {
        if (style == 0)
        {
            for (int i = 1; i < points.Count; i++) canvas.Line(points[i - 1], points[i], 2.2f, colour);
            return;
        }
        Dashed(canvas, points, 2.2f, colour, style == 1 ? 9f : 2.5f, style == 1 ? 6f : 4f);
    }

    // Dashes follow the line's length, so a dense curve keeps even dashes.
    private static void Dashed(PlotCanvas canvas, IReadOnlyList<Vector2> points, float thickness, Color colour, float on, float off)
    {
        // Distance travelled along the whole line, carried from segment to segment; starting over
        // at each point would turn short segments into a solid line.
        float phase = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            float length = Vector2.Distance(a, b);
            float done = 0f;
            while (done < length)
            {
                float period = on + off;
                float at = phase % period;
                // What remains of the current dash or gap. With 6 on and 5 off, a phase of 8 is in
                // the gap with 3 left; a phase of 13 is 2 into the next dash with 4 left.
                float left = at < on ? on - at : period - at;
                // Stops at the dash's end or the segment's end, whichever comes first. Points that
                // coincide never get here, so the divisions by length hold.
                float step = Math.Min(left, length - done);
                if (at < on) canvas.Line(Vector2.Lerp(a, b, done / length), Vector2.Lerp(a, b, (done + step) / length), thickness, colour);
                done += step;
                phase += step;
            }
        }
    }

    private static void Frame(PlotCanvas canvas, RectangleF box)
    {
        canvas.Line(new Vector2(box.X, box.Y), new Vector2(box.Right, box.Y), 1f, FrameColour);
        canvas.Line(new Vector2(box.X, box.Bottom), new Vector2(box.Right, box.Bottom), 1f, FrameColour);
        canvas.Line(new Vector2(box.X, box.Y), new Vector2(box.X, box.Bottom), 1f, FrameColour);
        canvas.Line(new Vector2(box.Right, box.Y), new Vector2(box.Right, box.Bottom), 1f, FrameColour);
    }

    // Above the panel's top-right corner, on the title's line, so it never covers the curves.
    private static void Legend(PlotCanvas canvas, List<Line> series, RectangleF box)
    {
        float x = box.Right;
        // Laid out from the right edge leftwards, so going backwards makes the entries read in
        // series order.
        for (int i = series.Count - 1; i >= 0; i--)
        {
            var s = series[i];
            var size = canvas.Measure(s.Label, LegendSize);
            x -= size.X;
            float midY = box.Y - 16f;
            canvas.Text(s.Label, new Vector2(x, midY - size.Y / 2f), LegendSize, Ink);
            // Room for the 28 pixel line sample and 8 pixels before the label; the 22 below
            // separate the entries.
            x -= 36f;
            Stroke(canvas, [new Vector2(x, midY), new Vector2(x + 28f, midY)], s.Colour, s.Style);
            x -= 22f;
        }
    }

    private static string Format(double value, int decimals)
    {
        // Values that would round to zero become zero, so no label reads as minus nothing: with
        // one decimal, -0.04 gives "0.0".
        if (Math.Abs(value) < Math.Pow(10, -decimals) / 2) value = 0;
        // Uses the true minus sign, which the canvas includes in the characters it loads from the
        // font.
        return value.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture).Replace('-', '\u2212');
    }
}
