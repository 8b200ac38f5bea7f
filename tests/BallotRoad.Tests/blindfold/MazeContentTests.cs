/*
 * Checks how maze levels are read, both from the shipped scenes and from small level texts that
 * File builds. Each row of Mistakes spoils one thing in such a text and gives the line, the field
 * and a piece of the message that the ContentException must carry. The expected line numbers
 * depend on the layout File writes, so a change there moves them all. The last test reads a valid
 * text and checks what the parser works out from the grid.
 */
using BallotRoad.Blindfold;
using BallotRoad.Content;

namespace BallotRoad.Tests.Blindfold;

/// <summary>Maze level files: the shipped ones read cleanly, and a designer's mistake names the file, the line and the field.</summary>
public class MazeContentTests
{
    const string Name = "content/levels/Level3.json";

    static string File(string fields, params string[] grid) =>
        "{\n  \"theme\": \"sand\",\n  \"fog\": \"#F1DDB5\",\n" + fields + "  \"grid\": [\n" + string.Join(",\n", grid.Select(r => "    \"" + r + "\"")) + "\n  ]\n}\n";

    /// <summary>
    /// A valid 5 by 4 grid with a start, a finish and an enemy, for rows whose mistake lies outside
    /// the grid.
    /// </summary>
    static readonly string[] Good = ["#####", "#P.F#", "#.E.#", "#####"];

    [Fact]
    public void Every_shipped_level_reads_and_the_templates_carry_one_to_three_sets()
    {
        for (int n = 0; n < MazeScenes.Count; n++)
        {
            var m = MazeScenes.Load(n);
            if (n >= 5) Assert.InRange(m.SetEnemies.Count, 1, 3);
            if (n <= 1) Assert.Empty(m.BaseEnemies);
        }
        Assert.Equal(MazeLayout.Kind.Wall, MazeScenes.Load(0).Cells[0, 0]);
    }

    /// <summary>
    /// A bad row or cell is reported on the line of that row, but something the grid lacks as a
    /// whole, such as a start or a lever, on the line of the grid key.
    /// </summary>
    public static IEnumerable<object[]> Mistakes =>
    [
        [File("", "#####", "#P.F#", "#.Q.#", "#####"), 7, "grid[2]", "'Q' at column 2 is not in the legend"],
        [File("", "#####", "#P.F#", "#..#", "#####"), 7, "grid[2]", "every row must be 5 long"],
        [File("", "#####", "#..F#", "#.E.#", "#####"), 4, "grid", "no player start"],
        [File("", "#####", "#PPF#", "#...#", "#####"), 6, "grid[1]", "a second 'P'"],
        [File("", "#####", "#P.F#", "..E.#", "#####"), 7, "grid[2]", "outer ring"],
        [File("", "#####", "#P.F#", "#.2.#", "#####"), 4, "grid", "set 1 has no enemy"],
        [File("", "#####", "#P.F#", "#.R.#", "#####"), 4, "grid", "no \"boundaries\" list"],
        [File("  \"boundaries\": [],\n", "#####", "#P.F#", "#.R.#", "#####"), 4, "boundaries", "must hold 1 entries"],
        [File("  \"boundaries\": [{ \"target\": [9, 1] }],\n", "#####", "#P.F#", "#.R.#", "#####"), 4, "boundaries[0].target[0]", "must be from 0 to 4"],
        [File("  \"maxEnemySpeed\": -1,\n", Good), 4, "maxEnemySpeed", "must be from 0 to 20"],
        [File("  \"targetDistance\": 4,\n", Good), 4, "targetDistance", ""],
        [File("", "#####", "#P.f#", "#F..#", "#####"), 4, "grid", "no lever"],
        [File("", Good).Replace("\"sand\"", "\"snow\""), 2, "theme", "'snow' is not a theme"],
        [File("", Good).Replace("#F1DDB5", "F1DDB5"), 3, "fog", "is not a colour"],
    ];

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_names_the_file_line_and_field(string text, int line, string field, string what)
    {
        // Both parsing steps run inside the check, so either may be the one that reports the
        // mistake.
        var e = Assert.Throws<ContentException>(() => MazeScenes.Parse(ContentFile.Parse(text, Name)));
        Assert.Equal(Name, e.File);
        Assert.Equal(field, e.Field);
        Assert.Equal(line, e.Line);
        Assert.Contains(what, e.Message);
        Assert.StartsWith(Name, e.Message);
    }

    [Fact]
    public void Fences_belong_to_the_nearest_lever_and_boundaries_slide_to_their_cell()
    {
        var m = MazeScenes.Parse(ContentFile.Parse(File("  \"boundaries\": [{ \"target\": [1, 2], \"speed\": 0.5 }],\n",
            "#########", "#P.f..fL#", "#L.R...F#", "#########"), Name));
        // Levers are numbered row by row from the top: the one at (7, 1) is 0, the one at (1, 2)
        // is 1. The fence at column 3 is about 2.2 cells from lever 1 and 4 from lever 0; the
        // fence at column 6 is next to lever 0.
        Assert.Equal([(3, 1, 1), (6, 1, 0)], m.Fences.Select(f => (f.C, f.R, f.Lever)).OrderBy(f => f.C).ToArray());
        var b = m.Boundaries.Single();
        // The boundary starts at the cell of its R, column 3 of row 2; only its target comes from
        // the list.
        Assert.Equal((3, 2, 0.5f), (b.C, b.R, b.Speed));
        Assert.Equal(m.World(1, 2), m.World(b.Target.X, b.Target.Y));
    }
}
