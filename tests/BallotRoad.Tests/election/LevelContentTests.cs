using System.Text.Json.Nodes;
using BallotRoad.Election;
using BallotRoad.Platform;

namespace BallotRoad.Tests.Election;

/// <summary>The level content files: the shipped ones load, and a designer's mistake is named with its file and field.</summary>
public class LevelContentTests
{
    const string Name = "content/levels/Election_1.json";

    static JsonNode Shipped(int n = 1) => JsonNode.Parse(File.ReadAllText(LevelScenes.ContentPath(n)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;

    [Fact]
    public void The_shipped_levels_load_with_five_play_sets_each()
    {
        for (int n = 0; n < LevelScenes.Count; n++)
        {
            var c = LevelScenes.Load(n);
            Assert.Equal(LevelContent.PlaySetCount, c.PlaySets!.Count);
            Assert.All(c.PlaySets, s => Assert.NotEmpty(s.Name));
        }
    }

    public static IEnumerable<object[]> Mistakes =>
    [
        [(Action<JsonNode>)(j => j["playSets"]![3]!["enemy"]!.AsObject().Remove("road")), "play set 3 has no enemy road"],
        [(Action<JsonNode>)(j => j["playSets"]![3]!["enemy"]!["road"] = new JsonArray()), "play set 3 has no enemy road"],
        [(Action<JsonNode>)(j => j["playSets"]!.AsArray().RemoveAt(4)), "has 4 play sets; a level scene holds 5"],
        [(Action<JsonNode>)(j => j["playSets"]![0]!["votes"]![1]!["wroth"] = 3), "$.playSets[0].votes[1].wroth is not a field of a level"],
        [(Action<JsonNode>)(j => j["playSets"]![2]!["votes"]![0]!["worth"] = 0), "play set 2: vote 0 is worth 0; a vote is worth at least 1"],
        [(Action<JsonNode>)(j => j["playSets"]![1]!["enemy"]!["speed"] = -2), "play set 1: the enemy needs a speed above 0"],
        [(Action<JsonNode>)(j => j["playSets"]![1]!["enemy"]!["finish"] = new JsonObject { ["x"] = -6, ["z"] = 6 }), "play set 1: the enemy finish is"],
        [(Action<JsonNode>)(j => j["playSets"]![0]!["start"] = new JsonObject { ["x"] = 0, ["z"] = 15 }), "play set 0: the start is not on the ground"],
        [(Action<JsonNode>)(j => j["playSets"]![4]!.AsObject().Remove("goal")), "play set 4 has no goal"],
        [(Action<JsonNode>)(j => j["playSets"]![0]!["ground"]![0]!["width"] = 30), "play set 0: ground 0 reaches outside the level frame"],
        [(Action<JsonNode>)(j => j["playSets"]![2]!["enemy"]!["road"] = new JsonArray(new JsonArray(-6, 4), new JsonArray(6, 28))), "play set 2: the enemy road leaves the ground near"],
        [(Action<JsonNode>)(j => j["playSets"]![0]!["enemy"]!["road"]![1] = new JsonArray(3)), "play set 0: enemy road point 1 needs [x, z]"],
        [(Action<JsonNode>)(j => j["decoration"]!["theme"] = "moon"), "decoration.theme 'moon' is not one of park, city, beach"],
        [(Action<JsonNode>)(j => j["votes"]!["maxVotes"] = 1), "votes.maxVotes must be greater than votes.minVotes"],
        [(Action<JsonNode>)(j => j["playSets"]![1]!["ground"]![0]!["x"] = "left"), "$.playSets[1].ground[0].x has the wrong kind of value"],
    ];

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_reported_with_the_file_and_what_is_wrong(Action<JsonNode> spoil, string says)
    {
        var json = Shipped();
        spoil(json);
        var e = Assert.Throws<LevelContentException>(() => LevelContentLoader.Parse(json.ToJsonString(), Name));
        Assert.StartsWith(Name + ": ", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void Text_that_is_not_json_names_its_line()
    {
        var e = Assert.Throws<LevelContentException>(() => LevelContentLoader.Parse("{\n  \"title\": \"x\",\n  oops\n}", Name));
        Assert.Equal(Name + ": is not valid JSON (line 3)", e.Message);
    }

    [Fact]
    public void A_broken_file_stops_its_scene_with_the_reason_in_the_log()
    {
        var root = Path.Combine(Path.GetTempPath(), "ballotroad-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        try
        {
            var json = Shipped();
            json["playSets"]![3]!["enemy"]!.AsObject().Remove("road");
            File.WriteAllText(Path.Combine(root, "levels", "Election_1.json"), json.ToJsonString());
            using var w = new TestWorld();
            LevelScenes.Register(w.Runtime, root);
            var scene = w.Runtime.Scenes.LoadNow(LevelScenes.SceneName(1));
            Assert.Empty(scene.Roots);
            Assert.True(w.Runtime.Log.Contains("content/levels/Election_1.json: play set 3 has no enemy road"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
