/*
 * Checks how a vote's number is set and how its card is scaled from that number. The first test
 * compares the votes of a loaded level with the level content behind them; the second builds one
 * vote from the template, without a world, and calls SetUpVoteCount on it directly.
 */
using BallotRoad.Election;
using Platform;
using static BallotRoad.Tests.Election.BotHarness;

namespace BallotRoad.Tests.Election;

/// <summary>How a vote gets its worth and its size.</summary>
public class VoteTests
{
    [Theory]
    [InlineData(15, false)]
    [InlineData(16, true)]
    public void Votes_keep_their_designed_worth_up_to_level_15_and_draw_one_in_range_after(int level, bool drawn)
    {
        using var w = Wired(level);
        var (scene, set) = Loaded(w);
        var content = LevelScenes.Load(scene);
        var designed = content.PlaySets![set].Votes!.Select(v => v.Worth).ToList();
        var votes = Manager.playSets[set].GetBehavioursInChildren<VoteCollectable>().ToList();
        Assert.Equal(designed.Count, votes.Count);
        var worths = votes.Select(v => v.noOfVotes).ToList();
        // MaxVotes itself is not drawn, and InRange includes both ends, hence the 1 taken off: a
        // range of 5 to 10 allows 5 to 9.
        if (!drawn) Assert.Equal(designed, worths);
        else Assert.All(worths, v => Assert.InRange(v, content.Votes.MinVotes, content.Votes.MaxVotes - 1));
        foreach (var v in votes)
        {
            Assert.Equal(v.noOfVotes.ToString(), v.voteCountText!.Text);
            // The cast comes before the division, which on whole numbers would drop the fraction
            // and leave each worth below the maximum at minScale.
            float f = v.minScale + (float)(v.noOfVotes - v.minVotes) / (v.maxVotes - v.minVotes) * (v.maxScale - v.minScale);
            Assert.Equal(f, v.voteObj!.Transform.LocalScale.X, 4);
            Assert.Equal(f, v.voteObj.Transform.LocalScale.Z, 4);
            // Its colour is one of the options, on the card and on its burst.
            var card = v.voteObj.GetBehavioursInChildren<MeshRenderer>().First(r => r.SceneObject.Name == "card").Material;
            Assert.Contains(card, v.materialOptions);
            Assert.Same(card, v.myParticleSystem!.Material);
        }
    }

    [Theory]
    [InlineData(5, 1f)]
    [InlineData(7, 1.4f)]
    [InlineData(10, 2f)]
    [InlineData(12, 2.4f)]
    public void A_worth_maps_linearly_onto_the_scale_range_from_the_card_s_x_scale(int worth, float factor)
    {
        var holder = new SceneObject("holder");
        var vote = LevelTemplates.Vote(holder.Transform, System.Numerics.Vector3.Zero, 1,
            new LevelContent.VoteRange { MinVotes = 5, MaxVotes = 10, MinScale = 1, MaxScale = 2 }, LevelTemplates.VoteColours());
        // Three different scales show that x alone counts: worth 7 gives 1 + 2/5 = 1.4, so all
        // axes become 0.5 * 1.4 = 0.7. Worth 12 lies past MaxVotes and still gives 2.4, so the
        // factor is not clamped.
        vote.voteObj!.Transform.LocalScale = new System.Numerics.Vector3(0.5f, 3f, 7f);
        vote.SetUpVoteCount(worth);
        Assert.Equal(worth, vote.noOfVotes);
        Assert.Equal(worth.ToString(), vote.voteCountText!.Text);
        Assert.Equal(new System.Numerics.Vector3(0.5f * factor), vote.voteObj.Transform.LocalScale);
    }
}
