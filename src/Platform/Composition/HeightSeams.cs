namespace Mudlark.Platform.Composition;

/// <summary>
/// Makes neighbouring terrains of different resolutions meet: along a shared edge the finer one's border samples take
/// the coarser one's height there, which is what the coarse ground's edge runs through between its samples. Each
/// terrain is generated (and smoothed) on its own grid, so otherwise their edges part by a metre or more, a step that
/// shows from the rim as a seam of skirt.
/// </summary>
internal static class HeightSeams
{
    private const float Touch = 0.01f;

    public static void Stitch(IReadOnlyList<EntryWork> work)
    {
        var pairs = new List<(EntryWork Fine, EntryWork Coarse)>();
        foreach (var a in work)
            foreach (var b in work)
                if (a.Heights.Resolution > b.Heights.Resolution) pairs.Add((a, b));
        // The coarsest seams first: a terrain given a coarser one's edge passes it on to a finer one.
        pairs.Sort((p, q) => p.Fine.Heights.Resolution.CompareTo(q.Fine.Heights.Resolution));
        foreach (var (fine, coarse) in pairs) Stitch(fine, coarse);
    }

    private static void Stitch(EntryWork fine, EntryWork coarse)
    {
        var f = fine.Shape;
        var c = coarse.Shape;
        bool zOverlap = f.Position.Z < c.Position.Z + c.Size.Z - Touch && c.Position.Z < f.Position.Z + f.Size.Z - Touch;
        bool xOverlap = f.Position.X < c.Position.X + c.Size.X - Touch && c.Position.X < f.Position.X + f.Size.X - Touch;
        int last = fine.Heights.Resolution - 1;
        if (zOverlap && MathF.Abs(f.Position.X - (c.Position.X + c.Size.X)) < Touch) Border(fine, coarse, column: 0);
        else if (zOverlap && MathF.Abs(f.Position.X + f.Size.X - c.Position.X) < Touch) Border(fine, coarse, column: last);
        else if (xOverlap && MathF.Abs(f.Position.Z - (c.Position.Z + c.Size.Z)) < Touch) Border(fine, coarse, row: 0);
        else if (xOverlap && MathF.Abs(f.Position.Z + f.Size.Z - c.Position.Z) < Touch) Border(fine, coarse, row: last);
    }

    /// <summary>One border of the fine grid, a column or a row, where it lies on the coarse terrain.</summary>
    private static void Border(EntryWork fine, EntryWork coarse, int column = -1, int row = -1)
    {
        var grid = fine.Heights;
        var c = coarse.Shape;
        // Heights are metres above each terrain's own base.
        float lift = c.Position.Y - fine.Shape.Position.Y;
        for (int i = 0; i < grid.Resolution; i++)
        {
            int x = column >= 0 ? column : i, z = row >= 0 ? row : i;
            var p = grid.WorldAt(x, z);
            if (p.X < c.Position.X - Touch || p.Y < c.Position.Z - Touch || p.X > c.Position.X + c.Size.X + Touch || p.Y > c.Position.Z + c.Size.Z + Touch) continue;
            grid.Heights[z * grid.Resolution + x] = coarse.Heights.Sample(p) + lift;
        }
    }
}
