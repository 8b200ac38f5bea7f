using BallotRoad.Store;

namespace BallotRoad.Tests.Store;

public sealed class UnlockedCharactersTests
{
    [Theory]
    [InlineData("0,", 0, true)]
    [InlineData("0,", 1, false)]
    [InlineData("0,3,1,", 1, true)]
    [InlineData("0,3,3,", 3, true)]          // a duplicate is harmless
    [InlineData("0,3", 3, false)]            // without its final comma the last index does not count
    [InlineData("0,3", 0, true)]
    [InlineData("10,", 1, false)]            // whole numbers, not digits
    [InlineData("", 0, false)]
    [InlineData("0,x,2,", 2, true)]          // a piece that is not a number is skipped, not fatal
    public void The_list_counts_each_index_followed_by_a_comma(string list, int character, bool unlocked) =>
        Assert.Equal(unlocked, UnlockedCharacters.Contains(list, character));

    [Theory]
    [InlineData("0,", 3, "0,3,")]
    [InlineData("0,3,", 3, "0,3,3,")]
    [InlineData("0,1", 2, "0,1,2,")]         // "1" and "2," must not merge into 12
    [InlineData("", 5, "5,")]
    public void Unlocking_appends_the_index_and_a_comma(string list, int character, string after) =>
        Assert.Equal(after, UnlockedCharacters.Append(list, character));

    [Fact]
    public void A_fresh_install_owns_character_0_and_an_unlock_is_saved_at_once()
    {
        using var s = new StoreWorld(coins: 30);
        Assert.Equal("0,", s.Meta.currentCharData);
        Assert.True(s.Meta.isCharacterIndexUnlocked(0));
        Assert.False(s.Meta.isCharacterIndexUnlocked(1));
        Assert.Equal(0, s.Meta.currentFillUpPercentage);

        s.Meta.BuyNewItem(0, 0);
        s.Meta.BuyNewItem(2, 10);
        Assert.Equal("0,0,2,", s.Unlocked);
        Assert.Equal(20, s.Coins);
        Assert.True(s.Meta.isCharacterIndexUnlocked(0));
        s.AssertNoErrors();
    }
}
