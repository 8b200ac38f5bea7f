/*
 * Feeds level JSON to the loader by three routes: the shipped files through LevelScenes.Load,
 * deliberately spoiled text through LevelContentLoader.Parse, and a spoiled file on disk through a
 * registered scene. The spoiled cases start from the shipped Election_1 file, so the one edit made
 * to it is what the loader must object to. Parse throws a ContentException, while a scene load
 * takes the same error, logs it and comes back empty. The tests pin the message text, so a change
 * of wording in the loader has to be carried over here.
 */
using System.Text.Json.Nodes;
using BallotRoad.Content;
using BallotRoad.Election;
using Platform;

namespace BallotRoad.Tests.Election;

/// <summary>The level content files: the shipped ones load, and a designer's mistake is named with its file and field.</summary>
public class LevelContentTests
{
    const string Name = "content/levels/Election_1.json";

    /// <summary>
    /// Parses the file anew on each call, so an edit made by one case can't reach the next.
    /// Comments have to be skipped explicitly because JsonNode.Parse rejects them by default.
    /// </summary>
    static JsonNode Shipped(int n = 1) => JsonNode.Parse(File.ReadAllText(LevelScenes.ContentPath(n)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;

    [Fact]
    public void The_shipped_levels_load_with_five_play_sets_each()
    {
        // Runs up to LevelScenes.Count, so a level scene added there is checked without a change
        // here.
        for (int n = 0; n < LevelScenes.Count; n++)
        {
            var c = LevelScenes.Load(n);
            Assert.Equal(LevelContent.PlaySetCount, c.PlaySets!.Count);
            Assert.All(c.PlaySets, s => Assert.NotEmpty(s.Name));
        }
    }

    /// <summary>
    /// Each row pairs an edit of the Election_1 tree with the text its error must contain; the
    /// indexes rely on that file having those sets, votes and props. The cast is needed because an
    /// untyped lambda can't be stored as an object. Some fields have two rules with their own
    /// wording: a worth of 0 is told that a vote is worth at least 1, while 5000 is told the range
    /// 1 to 1000. A missing road and an empty one must read the same.
    /// </summary>
    public static IEnumerable<object[]> Mistakes =>
    [
        [(Action<JsonNode>)(j => j["playSets"]![3]!["enemy"]!.AsObject().Remove("road")), "playSets[3].enemy.road: the play set has no enemy road"],
        [(Action<JsonNode>)(j => j["playSets"]![3]!["enemy"]!["road"] = new JsonArray()), "playSets[3].enemy.road: the play set has no enemy road"],
        [(Action<JsonNode>)(j => j["playSets"]!.AsArray().RemoveAt(4)), "playSets: has 4 play sets; a level scene holds 5"],
        [(Action<JsonNode>)(j => j["playSets"]![0]!["votes"]![1]!["wroth"] = 3), "playSets[0].votes[1].wroth: is not a field of a vote; its fields are x, z, worth"],
        [(Action<JsonNode>)(j => j["playSets"]![2]!["votes"]![0]!["worth"] = 0), "playSets[2].votes[0].worth: the vote is worth 0; a vote is worth at least 1"],
        [(Action<JsonNode>)(j => j["playSets"]![1]!["enemy"]!["speed"] = -2), "playSets[1].enemy.speed: the enemy needs a speed above 0"],
        [(Action<JsonNode>)(j => j["playSets"]![1]!["enemy"]!["finish"] = new JsonObject { ["x"] = -6, ["z"] = 6 }), "playSets[1].enemy.finish: the enemy finish is"],
        [(Action<JsonNode>)(j => j["playSets"]![0]!["start"] = new JsonObject { ["x"] = 0, ["z"] = 15 }), "playSets[0].start: the start is not on the ground"],
        [(Action<JsonNode>)(j => j["playSets"]![4]!.AsObject().Remove("goal")), "playSets[4].goal: the play set has no goal"],
        [(Action<JsonNode>)(j => j["playSets"]![0]!["ground"]![0]!["width"] = 30), "playSets[0].ground[0]: reaches outside the level frame"],
        [(Action<JsonNode>)(j => j["playSets"]![2]!["enemy"]!["road"] = new JsonArray(new JsonArray(-6, 4), new JsonArray(6, 28))), "playSets[2].enemy.road: the enemy road leaves the ground near"],
        [(Action<JsonNode>)(j => j["playSets"]![0]!["enemy"]!["road"]![1] = new JsonArray(3)), "playSets[0].enemy.road[1]: an enemy road point needs [x, z]"],
        [(Action<JsonNode>)(j => j["decoration"]!["theme"] = "moon"), "decoration.theme: 'moon' is not one of park, city, beach"],
        [(Action<JsonNode>)(j => j["votes"]!["maxVotes"] = 1), "votes.maxVotes: must be greater than votes.minVotes"],
        [(Action<JsonNode>)(j => j["playSets"]![1]!["ground"]![0]!["x"] = "left"), "playSets[1].ground[0].x: has the wrong kind of value; it holds a number"],
        // Values far past anything a designer means.
        [(Action<JsonNode>)(j => j["playerSpeed"] = 1000), "playerSpeed: must be from 1 to 100, not 1000"],
        [(Action<JsonNode>)(j => j["playSets"]![1]!["enemy"]!["speed"] = 0.2), "playSets[1].enemy.speed: must be from 1 to 100, not 0.2"],
        [(Action<JsonNode>)(j => j["playSets"]![2]!["votes"]![0]!["worth"] = 5000), "playSets[2].votes[0].worth: must be from 1 to 1000, not 5000"],
        [(Action<JsonNode>)(j => j["decoration"]!["props"]![0]!["scale"] = 0), "decoration.props[0].scale: must be from 0.1 to 10, not 0"],
        [(Action<JsonNode>)(j => j["playSets"]![0]!["crowd"] = new JsonArray(Enumerable.Range(0, 201).Select(_ => (JsonNode)new JsonObject { ["x"] = 0, ["z"] = 5 }).ToArray())), "playSets[0].crowd: must hold from 0 to 200 entries, not 201"],
    ];

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_reported_with_the_file_and_what_is_wrong(Action<JsonNode> spoil, string says)
    {
        var json = Shipped();
        spoil(json);
        var e = Assert.Throws<ContentException>(() => LevelContentLoader.Parse(json.ToJsonString(), Name));
        Assert.StartsWith(Name + ", line 1, ", e.Message);
        // Contains rather than Equal, since some rows give just the start of the reason, such as
        // "the enemy finish is", and leave out the rest.
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void Text_that_is_not_json_names_its_line()
    {
        var e = Assert.Throws<ContentException>(() => LevelContentLoader.Parse("{\n  \"title\": \"x\",\n  oops\n}", Name));
        Assert.Equal(Name + ", line 3: is not valid JSON", e.Message);
    }

    [Fact]
    public void A_broken_file_stops_its_scene_with_the_reason_in_the_log()
    {
        // A fresh GUID keeps runs side by side out of each other's folder, and the finally block
        // removes it even when an assertion fails.
        var root = Path.Combine(Path.GetTempPath(), "ballotroad-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        try
        {
            var json = Shipped();
            json["playSets"]![3]!["enemy"]!.AsObject().Remove("road");
            File.WriteAllText(Path.Combine(root, "levels", "Election_1.json"), json.ToJsonString());
            using var w = new TestWorld();
            // Register points the scenes at the temporary root, yet the logged name must still be
            // the content/levels one, not the temporary path.
            LevelScenes.Register(w.Runtime, root);
            var scene = w.Runtime.Scenes.LoadNow(LevelScenes.SceneName(1));
            // LoadNow must return rather than throw, and no half-built objects may be left in the
            // scene.
            Assert.Empty(scene.Roots);
            Assert.True(w.Runtime.Log.Contains("content/levels/Election_1.json, line 1, playSets[3].enemy.road: the play set has no enemy road"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
