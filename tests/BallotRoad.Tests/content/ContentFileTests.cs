/*
 * Pins down the content reader's messages and what it accepts. Broken text goes through Parse and
 * Bind, bound values go through Range, Count and Check, and real files in temporary folders go
 * through Load, including pipes, links and files edited between two loads. Messages are mostly
 * compared whole, so a change in the reader's wording, line counting or field naming has to be
 * matched here.
 */
using System.Diagnostics;
using BallotRoad.Content;

namespace BallotRoad.Tests.Content;

/// <summary>The content reader: every fault reads "file, line, field: what is wrong", and only sane files are read.</summary>
public class ContentFileTests
{
    /// <summary>
    /// The label that messages start with. Load takes the real path separately, so the expected
    /// texts do not depend on the temporary folder's name.
    /// </summary>
    const string Name = "content/test/sample.json";

    /// <summary>
    /// The attribute's text appears in messages as "is not a field of a sample". The field list
    /// there follows these properties in declared order with a lower-case first letter, so
    /// renaming, adding or reordering one changes the expected texts below.
    /// </summary>
    [ContentRecord("a sample")]
    public sealed class Sample
    {
        public string Title { get; init; } = "";
        public int Count { get; init; }
        public float Speed { get; init; }
        public List<Item>? Items { get; init; }
    }

    [ContentRecord("an item")]
    public sealed class Item
    {
        public float X { get; init; }
        /// <summary>
        /// A file that leaves this out binds to the empty string rather than failing, which is why
        /// a missing kind is caught by a length check in Checks.
        /// </summary>
        public string Kind { get; init; } = "";
    }

    [Theory]
    [InlineData("{\n  \"title\": \"x\",\n  oops\n}", Name + ", line 3: is not valid JSON")]
    [InlineData("", Name + ": is empty; it holds no JSON")]
    [InlineData("// only a comment\n", Name + ": is empty; it holds no JSON")]
    [InlineData("null", Name + ": holds nothing (null)")]
    [InlineData("[1, 2]", Name + ", line 1: the top level has the wrong kind of value; it holds a record in { }")]
    [InlineData("{\n  \"title\": \"a\",\n  \"titel\": \"b\"\n}", Name + ", line 3, titel: is not a field of a sample; its fields are title, count, speed, items")]
    [InlineData("{\n  \"Title\": \"a\"\n}", Name + ", line 2, Title: is not a field of a sample; its fields are title, count, speed, items")]
    [InlineData("{\n  \"items\": [\n    { \"x\": 1, \"kin\": \"a\" }\n  ]\n}", Name + ", line 3, items[0].kin: is not a field of an item; its fields are x, kind")]
    [InlineData("{\n  \"count\": 2.5\n}", Name + ", line 2, count: has the wrong kind of value; it holds a whole number")]
    [InlineData("{\n  \"items\": [\n    { \"x\": 1 },\n    {\n      \"x\": \"left\"\n    }\n  ]\n}", Name + ", line 5, items[1].x: has the wrong kind of value; it holds a number")]
    [InlineData("{\n  \"items\": { \"x\": 1 }\n}", Name + ", line 2, items: has the wrong kind of value; it holds a list in [ ]")]
    [InlineData("{\n  \"title\": \"a\",\n  \"title\": \"b\"\n}", Name + ", line 3, title: is given twice in the same record")]
    public void A_broken_file_names_its_line_and_field(string json, string message)
    {
        // Parse and Bind share one lambda, so the test does not care which of the two finds the
        // fault.
        var e = Assert.Throws<ContentException>(() => ContentFile.Parse(json, Name).Bind<Sample>());
        Assert.Equal(message, e.Message);
        Assert.Equal(Name, e.File);
    }

    const string Good = """
        // comments and trailing commas are fine
        {
          "title": "Park",
          "count": 900,
          "speed": 4.5,
          "items": [
            { "x": 1, "kind": "tree", },
            { "x": 2 },
            { "x": 3 },
          ],
        }
        """;

    public static IEnumerable<object[]> Checks =>
    [
        [(Action<ContentFile, Sample>)((f, s) => f.Range("count", s.Count, 0, 500)), Name + ", line 4, count: must be from 0 to 500, not 900"],
        [(Action<ContentFile, Sample>)((f, s) => f.Range("speed", s.Speed, 5f, 300f)), Name + ", line 5, speed: must be from 5 to 300, not 4.5"],
        [(Action<ContentFile, Sample>)((f, s) => f.Range("speed", float.NaN, 0f, 300f)), Name + ", line 5, speed: must be from 0 to 300, not NaN"],
        [(Action<ContentFile, Sample>)((f, s) => f.Range("speed", float.PositiveInfinity, 0f, 300f)), Name + ", line 5, speed: must be from 0 to 300, not Infinity"],
        [(Action<ContentFile, Sample>)((f, s) => f.Count("items", s.Items, 1, 2)), Name + ", line 6, items: must hold from 1 to 2 entries, not 3"],
        [(Action<ContentFile, Sample>)((f, s) => f.Count("missing", (IReadOnlyList<int>?)null, 5, 5)), Name + ", missing: must hold 5 entries, not 0"],
        // A field the file leaves out is placed on the line of the record that should hold it.
        [(Action<ContentFile, Sample>)((f, s) => f.Check(s.Items![2].Kind.Length > 0, "items[2].kind", "is missing")), Name + ", line 9, items[2].kind: is missing"],
    ];

    [Theory]
    [MemberData(nameof(Checks))]
    public void A_value_out_of_its_range_names_its_line_and_field(Action<ContentFile, Sample> check, string message)
    {
        var f = ContentFile.Parse(Good, Name);
        var s = f.Bind<Sample>();
        // Parsing and binding are done before this, so only the check itself can supply the
        // expected exception.
        var e = Assert.Throws<ContentException>(() => check(f, s));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_sane_file_binds_and_its_values_pass_their_ranges()
    {
        var f = ContentFile.Parse(Good, Name);
        var s = f.Bind<Sample>();
        Assert.Equal(("Park", 900, 4.5f, 3), (s.Title, s.Count, s.Speed, s.Items!.Count));
        Assert.Equal(900, f.Range("count", s.Count, 0, 1000));
        Assert.Equal(4.5f, f.Range("speed", s.Speed, 0.5f, 300f));
        // Range and Count hand back what they were given, here the very same list, so a caller can
        // check and assign in one expression. A null list that may be empty comes back as an empty
        // one.
        Assert.Same(s.Items, f.Count("items", s.Items, 1, 3));
        Assert.Empty(f.Count<int>("none", null, 0, 3));
        // LineOf gives null for a field the file leaves out, unlike Check, which falls back to the
        // line of the record.
        Assert.Equal((7, (int?)null), (f.LineOf("items[0].kind") ?? 0, f.LineOf("items[1].kind")));
    }

    [SkippableTheory]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("device", "is not a regular file")]
    [InlineData("folder", "is a folder, not a content file")]
    [InlineData("missing", "is missing")]
    [InlineData("oversized", "is larger than any content file can be (1 MB); it is likely damaged")]
    [InlineData("not-utf8", "is not UTF-8 text; it is likely damaged")]
    public void Only_a_regular_file_of_sane_size_is_read(string kind, string what)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || kind is "folder" or "missing" or "oversized" or "not-utf8", "pipes and devices are Linux paths here");
        var root = Directory.CreateTempSubdirectory("ballotroad-content-").FullName;
        try
        {
            string path = Path.Combine(root, "sample.json");
            // "missing" has no case on purpose of the test: nothing is created, so the path does
            // not exist.
            switch (kind)
            {
                case "fifo": Process.Start("mkfifo", path).WaitForExit(); break;
                // This device yields zero bytes without end, so a reader that went on to the end
                // of the file would not return.
                case "device": path = "/dev/zero"; break;
                case "folder": Directory.CreateDirectory(path); break;
                // The JSON around the letters adds 13 bytes, so the file is just over the limit.
                case "oversized": File.WriteAllText(path, "{\"title\": \"" + new string('a', ContentFile.MaxBytes) + "\"}"); break;
                // The bytes 0xFF and 0xFE cannot occur in UTF-8.
                case "not-utf8": File.WriteAllBytes(path, [(byte)'{', 0xFF, 0xFE, (byte)'}']); break;
            }
            // A reader that opened the pipe would wait for a writer for ever.
            var load = Task.Run(() => ContentFile.Load(path, Name));
            // WaitAny returns -1 on a timeout and does not rethrow the task's failure, so a hang
            // and a refusal stay apart.
            Assert.True(Task.WaitAny([load], TimeSpan.FromSeconds(20)) == 0, "Load hung");
            // The task wraps what Load threw in an AggregateException, hence InnerException. If
            // Load succeeded, this is null and the check fails.
            var e = Assert.IsType<ContentException>(load.Exception?.InnerException);
            Assert.Equal($"{Name}: {what}", e.Message);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void A_link_to_a_regular_file_is_read()
    {
        var root = Directory.CreateTempSubdirectory("ballotroad-content-").FullName;
        try
        {
            var target = Path.Combine(root, "real.json");
            // The text opens with a byte order mark, so this also shows that a leading mark is
            // accepted.
            File.WriteAllText(target, "\uFEFF{ \"title\": \"Linked\" }");
            var link = Path.Combine(root, "sample.json");
            File.CreateSymbolicLink(link, target);
            Assert.Equal("Linked", ContentFile.Load(link, Name).Bind<Sample>().Title);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// "Bbbb" keeps the file's length, so only its write time gives the edit away. The cut-off text
    /// must raise an error instead of returning the earlier parse.
    /// </summary>
    [Theory]
    [InlineData("{ \"title\": \"Bbbb\" }", "Bbbb", null)]
    [InlineData("{ \"title\": \"B\" }", "B", null)]
    [InlineData("{ \"title\": \"Bb", null, "is not valid JSON")]
    public void A_file_read_again_is_parsed_once_until_it_is_edited(string edit, string? title, string? error)
    {
        var root = Directory.CreateTempSubdirectory("ballotroad-content-").FullName;
        try
        {
            var path = Path.Combine(root, "sample.json");
            File.WriteAllText(path, "{ \"title\": \"Aaaa\" }");
            var first = ContentFile.Load(path, Name);
            Assert.Same(first, ContentFile.Load(path, Name));
            var stamp = File.GetLastWriteTimeUtc(path);
            File.WriteAllText(path, edit);
            // An edit within the clock's last tick is still a new time.
            File.SetLastWriteTimeUtc(path, stamp.AddSeconds(1));
            if (error == null) Assert.Equal(title, ContentFile.Load(path, Name).Bind<Sample>().Title);
            else Assert.Contains(error, Assert.Throws<ContentException>(() => ContentFile.Load(path, Name)).Message);
            // The object loaded before the edit keeps its own content, so a holder of it does not
            // see values change.
            Assert.Equal("Aaaa", first.Bind<Sample>().Title);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
