using BallotRoad.Art;
using Platform;

namespace BallotRoad.Frame;

/// <summary>The "SFX" object every mode's game scene carries: one sound source and the game's own effects on it.</summary>
public static class GameSceneSounds
{
    public static SFXManager Create(Scene scene)
    {
        var sfxObject = scene.CreateObject("SFX");
        sfxObject.AddBehaviour<AudioSource>();
        var sfx = sfxObject.AddBehaviour<SFXManager>();
        sfx.diamondCollected = GameSounds.Pickup;
        sfx.keyCollected = GameSounds.KeyChime;
        sfx.openCage = GameSounds.CageUnlock;
        sfx.levelSuccess1a = GameSounds.SuccessA;
        sfx.levelSucces1b = GameSounds.SuccessB;
        sfx.levelFailed = GameSounds.LevelFailed;
        sfx.swish = GameSounds.Swish;
        return sfx;
    }
}
