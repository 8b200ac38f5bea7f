/*
 * Plays effects by swapping the clip on the one AudioSource that Awake finds on the same object.
 * Single effects go through PlayOnce, while level success runs a routine that plays up to two
 * clips in turn. Both paths check Allowed first, so nothing sounds until uiController is assigned.
 */
using System.Collections;
using Platform;

namespace BallotRoad.Frame;

/// <summary>The game's short sound effects on one sound source: a new effect cuts the one playing.</summary>
public sealed class SFXManager : Behaviour
{
    public AudioClip? diamondCollected;
    public AudioClip? keyCollected;
    public AudioClip? openCage;
    public AudioClip? levelSuccess1a;
    public AudioClip? levelSucces1b;
    public AudioClip? levelFailed;
    public AudioClip? swish;
    AudioSource? audioSrc;
    public UIController? uiController;

    public AudioSource? Source => audioSrc;

    protected override void Awake() => audioSrc = GetBehaviour<AudioSource>();

    /// <summary>
    /// The null test comes before IsAudioOn, and the source test here is what lets PlayOnce and
    /// PlayQueue use audioSrc without their own.
    /// </summary>
    bool Allowed => uiController != null && uiController.IsAudioOn() && audioSrc != null;

    void PlayOnce(AudioClip? clip)
    {
        if (!Allowed || clip == null) return;
        audioSrc!.Clip = clip;
        audioSrc.Play();
        audioSrc.Loop = false;
    }

    public void PlayDiamondCollected() => PlayOnce(diamondCollected);
    public void PlayKeyCollected() => PlayOnce(keyCollected);
    public void PlayOpenCage() => PlayOnce(openCage);
    public void PlayLevelFailedAudioClip() => PlayOnce(levelFailed);
    public void PlaySwishAudioClip() => PlayOnce(swish);

    public void PlayLevelSuccessAudioClip()
    {
        if (!Allowed) return;
        // Unassigned clips drop out: with one left it plays alone, with none the queue ends
        // without a sound.
        var clips = new[] { levelSuccess1a, levelSucces1b }.Where(c => c != null).Cast<AudioClip>().ToArray();
        StartRoutine(PlayQueue(clips));
    }

    IEnumerator PlayQueue(AudioClip[] clips)
    {
        audioSrc!.Loop = false;
        foreach (var clip in clips)
        {
            audioSrc.Clip = clip;
            audioSrc.Play();
            // Waits out the clip's length, as the next pass replaces it on the same source.
            yield return new WaitForSeconds(clip.Length);
        }
    }

    public void SetVolume(float val)
    {
        if (audioSrc != null) audioSrc.Volume = val;
    }
}
