/*
 * On start a vote pickup picks a random card material, settles its worth and scales its model to
 * match. A collector then calls OnCollected, which hides the model, plays the burst and starts a
 * routine that switches the whole object off. The isCollected flag lets that sequence run once.
 */
using System.Collections;
using System.Numerics;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Election;

/// <summary>A vote pickup: shows its worth, is sized by it, and vanishes with a burst when a car collects it.</summary>
public sealed class VoteCollectable : Behaviour
{
    public SceneObject? voteObj;
    public SceneObject? particleEffect;
    public int maxVotes = 10;
    public int minVotes = 1;
    public float maxScale = 1.6f;
    public float minScale = 0.8f;
    public int noOfVotes = 1;
    public WorldText? voteCountText;
    public SceneObject? canvasLookAt;
    public Transform? myCamTransform;
    public Material[] materialOptions = [];
    public ParticleSystem? myParticleSystem;
    public bool isCollected;
    /// <summary>The "+worth" shown by the first collection, if a car said whose it was.</summary>
    public VoteGain? gain;

    protected override void Start()
    {
        if (materialOptions.Length > 0 && voteObj != null)
        {
            var material = materialOptions[Runtime.Random.Range(0, materialOptions.Length)];
            foreach (var r in voteObj.GetBehavioursInChildren<MeshRenderer>(includeInactive: true))
                if (r.SceneObject.Name == "card") r.Material = material;
            if (myParticleSystem != null) myParticleSystem.Material = material;
        }
        particleEffect?.SetActive(false);
        myCamTransform = Runtime.MainCamera?.Transform;
        // Above level 15 a random worth replaces the preset one; an unreadable level falls back to
        // "0" and keeps the preset.
        if (int.TryParse(SaveGuard.For(Runtime).Read(s => s.GetPrefsCurLevelValue(), "0"), out int level) && level > 15)
            noOfVotes = Runtime.Random.Range(minVotes, maxVotes);
        SetUpVoteCount(noOfVotes);
    }

    public void SetUpVoteCount(int votes)
    {
        noOfVotes = votes;
        if (voteCountText != null) voteCountText.Text = votes.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (voteObj == null || maxVotes == minVotes) return;
        // Linear from minScale to maxScale: with the defaults, 1 vote gives 0.8 and 10 give 1.6.
        // Equal bounds returned above, as they would divide by zero. The result multiplies the
        // current X scale, so repeated calls compound.
        float f = minScale + (float)(votes - minVotes) / (maxVotes - minVotes) * (maxScale - minScale);
        float s = voteObj.Transform.LocalScale.X;
        voteObj.Transform.LocalScale = new Vector3(f * s);
    }

    public void OnCollected() => OnCollected(null);

    /// <summary>As <see cref="OnCollected()"/>; the first collection also raises "+worth" in the collecting car's colour.</summary>
    public void OnCollected(Color? collector)
    {
        voteObj?.SetActive(false);
        if (isCollected) return;
        isCollected = true;
        particleEffect?.SetActive(true);
        if (collector is Color c) gain = VoteGain.Spawn(Transform, (voteObj?.Transform ?? Transform).Position + new Vector3(0, 1.2f, 0), noOfVotes, c);
        StartRoutine(RemoveAfterBurst());
    }

    IEnumerator RemoveAfterBurst()
    {
        // Must outlast VoteGain.Seconds (0.9): the gain is parented to this object and would
        // disappear with it.
        yield return new WaitForSeconds(1f);
        particleEffect?.SetActive(false);
        SceneObject.SetActive(false);
    }
}
