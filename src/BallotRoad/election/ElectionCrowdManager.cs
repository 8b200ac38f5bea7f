using System.Collections;
using Platform;

namespace BallotRoad.Election;

/// <summary>Keeps a crowd of spectators moving with random animation triggers at random intervals, forever.</summary>
public sealed class ElectionCrowdManager : Behaviour
{
    public Animator[] crowdAnimators = [];
    public string[] animNames = [];

    protected override void Start()
    {
        if (crowdAnimators.Length == 0 || animNames.Length == 0) return;
        foreach (var a in crowdAnimators) a.SetTrigger(animNames[Runtime.Random.Range(0, animNames.Length)]);
        StartRoutine(CrowdRoutine());
    }

    IEnumerator CrowdRoutine()
    {
        // An empty crowd would spin without waiting, so it never starts (see Start).
        while (true)
        {
            foreach (var a in crowdAnimators)
            {
                int k = Runtime.Random.Range(0, animNames.Length);
                yield return new WaitForSeconds(Runtime.Random.Range(0.3f, 0.8f));
                a.SetTrigger(animNames[k]);
            }
        }
    }
}
