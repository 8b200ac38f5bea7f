using BallotRoad.Election;
using Platform;

namespace BallotRoad.Frame;

/// <summary>Shows the faces of the character in play and of its rival beside the two vote counters, matching the result figures.</summary>
public sealed class VotePortraits : Behaviour
{
    public Image? hero;
    public Image? rival;

    protected override void OnEnable()
    {
        int k = FindObjectOfType<ElectionGameController>()?.TempGetCurrentCharacterIndex() ?? 0;
        if (hero != null) hero.Sprite = CharacterCatalog.Portrait(CharacterCatalog.Hero(k));
        if (rival != null) rival.Sprite = CharacterCatalog.Portrait(CharacterCatalog.Rival(k), rival: true);
    }
}
