/*
 * Turns a level's text grid and numbers into a checked, typed maze and converts between its cells
 * and world positions. From does the work in one pass: it checks the level's numbers, reads the
 * grid cell by cell into separate marker lists, checks rules that need the whole grid, then pairs
 * fences with levers and red boundaries with their targets. The result is built only after those
 * checks, so code holding a layout can rely on its lists agreeing with one another. Arrays are
 * indexed [column, row], and rows count down from the far side while world z counts up.
 */
using System.Globalization;
using System.Numerics;
using BallotRoad.Content;
using Platform;

namespace BallotRoad.Blindfold;

/// <summary>
/// A checked maze level: its cells, where everything stands and the level's numbers. Grid row 0 is the far side of the
/// maze (largest z); column 0 is its left side (smallest x). One cell is <see cref="Cell"/> units square.
/// </summary>
public sealed class MazeLayout
{
    public const float Cell = 2.4f;
    public const float WallHeight = 1.5f;
    /// <summary>
    /// Caps rows and columns alike.
    /// </summary>
    public const int MaxSize = 64;
    /// <summary>
    /// Only quoted in the error for an unknown character; the switch in From decides what is
    /// accepted, so a new marker must be added in both places.
    /// </summary>
    public const string Legend = "'#' wall, '.' floor, '_' gap, 'P' player start, 'F' finish, 'E' enemy, '1'-'3' enemy of an additional set, " +
        "'D' diamond, 'K' key, 'C' cage, 'L' lever, 'f' fence, 'R' red boundary, 'J' jump pad";
    /// <summary>
    /// The order must match LevelManager.EnvironmentTheme, because From casts an index in this
    /// array to that enum: "sand" is at 2 and becomes sand = 2.
    /// </summary>
    public static readonly string[] Themes = ["building", "grass", "sand"];

    public enum Kind { Wall, Floor, Gap }

    public required string Name { get; init; }
    public required int Columns { get; init; }
    public required int Rows { get; init; }
    public required Kind[,] Cells { get; init; }
    /// <summary>
    /// Marks finish cells, of which there may be several; they are also Kind.Floor in Cells.
    /// </summary>
    public required bool[,] Finish { get; init; }
    public required (int C, int R) PlayerStart { get; init; }
    public required List<(int C, int R)> BaseEnemies { get; init; }
    /// <summary>Enemies of additional set k at index k - 1.</summary>
    public required List<List<(int C, int R)>> SetEnemies { get; init; }
    public required List<(int C, int R)> Diamonds { get; init; }
    public required List<(int C, int R)> Keys { get; init; }
    public required List<(int C, int R)> Cages { get; init; }
    public required List<(int C, int R)> Levers { get; init; }
    /// <summary>Each fence with the lever it belongs to (the nearest one).</summary>
    public required List<(int C, int R, int Lever)> Fences { get; init; }
    /// <summary>
    /// C and R are the starting cell; Target is a column and row too, not a world position, and may
    /// be fractional.
    /// </summary>
    public required List<(int C, int R, Vector2 Target, float Speed)> Boundaries { get; init; }
    public required List<(int C, int R)> JumpPads { get; init; }
    public required LevelManager.EnvironmentTheme Theme { get; init; }
    public required Color Fog { get; init; }
    public required float MinEnemySpeed { get; init; }
    public required float MaxEnemySpeed { get; init; }
    public required float BaseTargetDist { get; init; }
    /// <summary>
    /// Runs parallel to SetEnemies: index k - 1 holds the alert distance of set k, with the level's
    /// default already filled in.
    /// </summary>
    public required float[] SetTargetDist { get; init; }

    /// <summary>The centre of a cell on the floor (y = 0).</summary>
    public Vector3 World(float c, float r) => new(c * Cell, 0, (Rows - 1 - r) * Cell);
    /// <summary>
    /// Inverse of World, rounding to the nearest cell centre. With 10 rows, cell (3, 2) lies at x
    /// 7.2, z 16.8, and 16.8 / 2.4 = 7 gives row 10 - 1 - 7 = 2 again. A point off the maze gives
    /// indices outside the grid, so test them with Inside.
    /// </summary>
    public (int C, int R) CellAt(Vector3 world) => ((int)MathF.Round(world.X / Cell), Rows - 1 - (int)MathF.Round(world.Z / Cell));
    public bool Inside(int c, int r) => c >= 0 && r >= 0 && c < Columns && r < Rows;
    /// <summary>
    /// Inside must come first: it makes a cell off the grid count as not floor instead of indexing
    /// outside the array.
    /// </summary>
    public bool IsFloor(int c, int r) => Inside(c, r) && Cells[c, r] == Kind.Floor;
    /// <summary>
    /// Cells are centred on their World point, so the bounds reach half a cell beyond the outermost
    /// centres.
    /// </summary>
    public Vector3 Min => new(-Cell / 2, 0, -Cell / 2);
    public Vector3 Max => new((Columns - 0.5f) * Cell, WallHeight, (Rows - 0.5f) * Cell);

    /// <summary>
    /// Later steps use values that earlier checks have vetted, such as the fog text and the player
    /// start, so keep each check ahead of its use.
    /// </summary>
    public static MazeLayout From(ContentFile file, MazeContent m)
    {
        var theme = m.Theme ?? "building";
        file.Check(Themes.Contains(theme), "theme", $"'{theme}' is not a theme (building, grass or sand)");
        file.Check(m.Fog != null, "fog", "is missing: the fog colour as \"#RRGGBB\"");
        var fog = ParseColour(file, m.Fog!);
        file.Range("minEnemySpeed", m.MinEnemySpeed, 0f, 20f);
        file.Range("maxEnemySpeed", m.MaxEnemySpeed, 0f, 20f);
        file.Range("targetDist", m.TargetDist, 0f, 200f);
        if (m.BaseTargetDist is { } btd) file.Range("baseTargetDist", btd, 0f, 200f);

        var grid = file.Count("grid", m.Grid, 3, MaxSize);
        int cols = grid[0].Length;
        file.Check(cols >= 3 && cols <= MaxSize, "grid[0]", $"a row must be 3 to {MaxSize} cells long");
        var cells = new Kind[cols, grid.Count];
        var finish = new bool[cols, grid.Count];
        (int, int)? player = null;
        var baseEnemies = new List<(int, int)>();
        var sets = new List<List<(int, int)>> { new(), new(), new() };
        var diamonds = new List<(int, int)>();
        var keys = new List<(int, int)>();
        var cages = new List<(int, int)>();
        var levers = new List<(int, int)>();
        var fenceCells = new List<(int, int)>();
        var reds = new List<(int, int)>();
        var pads = new List<(int, int)>();
        for (int r = 0; r < grid.Count; r++)
        {
            string row = grid[r] ?? "";
            string field = $"grid[{r}]";
            file.Check(row.Length == cols, field, $"is {row.Length} cells long; every row must be {cols} long like the first");
            for (int c = 0; c < cols; c++)
            {
                char ch = row[c];
                bool edge = r == 0 || c == 0 || r == grid.Count - 1 || c == cols - 1;
                // Keeping markers off the outer ring means each one has four neighbours inside the
                // grid.
                file.Check(!edge || ch is '#' or '_', field, $"'{ch}' at column {c} is on the edge: the maze's outer ring is wall ('#') or gap ('_')");
                // Floor is the default, so every marker's cell is walkable; only '#' and '_'
                // replace it below.
                cells[c, r] = Kind.Floor;
                switch (ch)
                {
                    case '#': cells[c, r] = Kind.Wall; break;
                    case '_': cells[c, r] = Kind.Gap; break;
                    case '.': break;
                    case 'P':
                        file.Check(player == null, field, "a second 'P': a level has one player start");
                        player = (c, r);
                        break;
                    case 'F': finish[c, r] = true; break;
                    case 'E': baseEnemies.Add((c, r)); break;
                    case '1' or '2' or '3': sets[ch - '1'].Add((c, r)); break;
                    case 'D': diamonds.Add((c, r)); break;
                    case 'K': keys.Add((c, r)); break;
                    case 'C': cages.Add((c, r)); break;
                    case 'L': levers.Add((c, r)); break;
                    case 'f': fenceCells.Add((c, r)); break;
                    case 'R': reds.Add((c, r)); break;
                    case 'J': pads.Add((c, r)); break;
                    default: throw file.Error(field, $"'{ch}' at column {c} is not in the legend ({Legend})");
                }
            }
        }
        file.Check(player != null, "grid", "has no player start 'P'");
        file.Check(finish.Cast<bool>().Any(f => f), "grid", "has no finish 'F'");
        // The highest set in use; with none, FindLastIndex gives -1 and the count is 0. Enemies
        // '1' and '3' alone give 3, and the loop then reports that set 2 is empty.
        int setCount = sets.FindLastIndex(s => s.Count > 0) + 1;
        for (int k = 0; k < setCount; k++)
            file.Check(sets[k].Count > 0, "grid", $"uses set {setCount} but set {k + 1} has no enemy: number the additional sets from 1 without a hole");
        // Drops the unused trailing lists, so SetEnemies has exactly setCount entries.
        sets.RemoveRange(setCount, sets.Count - setCount);
        file.Check(fenceCells.Count == 0 || levers.Count > 0, "grid", "has fences 'f' but no lever 'L' to close them");
        // Another cage does not count as floor here, so two cages walled in side by side are
        // rejected.
        foreach (var (c, r) in cages)
            file.Check(Neighbours(c, r).Any(n => cells[n.C, n.R] == Kind.Floor && !cages.Contains(n)), $"grid[{r}]",
                $"the cage at column {c} has no floor beside it for its door");

        var fences = fenceCells.Select(f =>
        {
            int best = 0;
            // The strict comparison keeps the earlier lever in reading order on a tie. Lever 0
            // exists here because fences without levers were rejected above.
            for (int i = 1; i < levers.Count; i++)
                if (Dist2(levers[i], f) < Dist2(levers[best], f)) best = i;
            return (f.Item1, f.Item2, best);
        }).ToList();

        // A missing list has no line of its own: name the grid that asks for it.
        file.Check(reds.Count == 0 || m.Boundaries != null, "grid", $"has {reds.Count} red boundaries 'R' but no \"boundaries\" list with their targets");
        // Entry i is paired with the i-th 'R', so adding or moving an 'R' in the grid can shift
        // which target each one gets.
        var bData = file.Count("boundaries", m.Boundaries, reds.Count, reds.Count);
        var boundaries = new List<(int, int, Vector2, float)>();
        for (int i = 0; i < reds.Count; i++)
        {
            string field = $"boundaries[{i}]";
            var t = bData[i].Target;
            file.Check(t is { Count: 2 }, field + ".target", "must be [column, row]");
            file.Range(field + ".target[0]", t![0], 0f, cols - 1);
            file.Range(field + ".target[1]", t[1], 0f, grid.Count - 1);
            file.Range(field + ".speed", bData[i].Speed, 0f, 20f);
            boundaries.Add((reds[i].Item1, reds[i].Item2, new Vector2(t[0], t[1]), bData[i].Speed));
        }

        var setTargets = new float[setCount];
        // The list may be left out, but when present it needs one entry for every set in use.
        if (m.Sets != null) file.Count("sets", m.Sets, setCount, setCount);
        for (int k = 0; k < setCount; k++)
        {
            float? own = m.Sets?[k].TargetDist;
            if (own is { } o) file.Range($"sets[{k}].targetDist", o, 0f, 200f);
            // With a level distance of 10 and only set 2 giving its own 6, the result is [10, 6].
            setTargets[k] = own ?? m.TargetDist;
        }

        return new MazeLayout
        {
            Name = file.Name, Columns = cols, Rows = grid.Count, Cells = cells, Finish = finish, PlayerStart = player!.Value,
            BaseEnemies = baseEnemies, SetEnemies = sets, Diamonds = diamonds, Keys = keys, Cages = cages, Levers = levers,
            Fences = fences, Boundaries = boundaries, JumpPads = pads,
            Theme = (LevelManager.EnvironmentTheme)Array.IndexOf(Themes, theme), Fog = fog,
            MinEnemySpeed = m.MinEnemySpeed, MaxEnemySpeed = m.MaxEnemySpeed,
            BaseTargetDist = m.BaseTargetDist ?? m.TargetDist, SetTargetDist = setTargets,
        };

        // The four cells sharing a side, without diagonals; those outside the grid are skipped so
        // callers can index cells directly.
        IEnumerable<(int C, int R)> Neighbours(int c, int r)
        {
            foreach (var (dc, dr) in new[] { (0, 1), (0, -1), (1, 0), (-1, 0) })
                if (c + dc >= 0 && r + dr >= 0 && c + dc < cols && r + dr < grid.Count) yield return (c + dc, r + dr);
        }
    }

    /// <summary>
    /// Squared distance in cells, enough for comparing: (0, 0) to (3, 4) gives 25, with no root or
    /// rounding.
    /// </summary>
    static int Dist2((int, int) a, (int, int) b) => (a.Item1 - b.Item1) * (a.Item1 - b.Item1) + (a.Item2 - b.Item2) * (a.Item2 - b.Item2);

    static Color ParseColour(ContentFile file, string text)
    {
        // The length test runs first, so an empty text fails before text[0] is read.
        bool ok = text.Length == 7 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);
        file.Check(ok, "fog", $"'{text}' is not a colour: write \"#RRGGBB\"");
        return Color.FromHex(uint.Parse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
    }

    /// <summary>The cells a walker can stand on (floor, including every marker's cell except walls of fences and levers).</summary>
    public IEnumerable<(int C, int R)> FloorCells()
    {
        // Goes row by row from the far side. Fence, lever and cage cells are included, since From
        // leaves them as floor.
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                if (Cells[c, r] == Kind.Floor) yield return (c, r);
    }
}
