/*
 * Drives the rival's car along its set's road and scores the votes it touches. DrawManagerScript
 * assigns the path, speed and character when it spawns the car, then on pointer release calls
 * SetUpWayPoints and StartMove, in that order, because the move needs the sampled points and their
 * length. From then on a tween carries the car, and trigger contacts feed the manager's score and
 * finish flag.
 */
using System.Numerics;
using BallotRoad.Frame;
using BallotRoad.Ui;
using Platform;

namespace BallotRoad.Election;

/// <summary>The enemy car: drives its authored road from the moment the player's road is accepted and released, scoring the votes it reaches first.</summary>
public sealed class ElectionCarEnemyManager : Behaviour
{
    public DrawManagerScript? myManager;
    public UIController? uiController;
    public SFXManager? sfxManager;
    public SceneObject? movableObject;
    public TrailRenderer? enemyLineRenderer;
    public float mySpeed = 10f;
    public Vector3[] myWaypoints = [];
    public Vector3 startPos;
    public float lineLength;
    public SceneObject[] playerCharacters = [];
    public PathCreator? pathCreator;
    public RoadMeshCreator? roadMeshCreator;
    public bool isCrashed;

    protected override void Start()
    {
        myManager = FindObjectOfType<DrawManagerScript>();
        uiController = FindObjectOfType<UIController>();
        sfxManager = FindObjectOfType<SFXManager>();
        startPos = Transform.Position;
        lineLength = 0;
    }

    /// <summary>
    /// Shows one model and hides the rest; an index past the end wraps, so with 4 models index 6
    /// shows model 2.
    /// </summary>
    public void UpdateCharacter(int index)
    {
        int n = playerCharacters.Length;
        if (n == 0) return;
        // A damaged save may hold a negative index: it shows the first model.
        int k = index < 0 ? 0 : index < n ? index : index % n;
        foreach (var c in playerCharacters) c.SetActive(false);
        playerCharacters[k].SetActive(true);
    }

    public void SetUpWayPoints()
    {
        var path = pathCreator!.Path;
        myWaypoints = new Vector3[path.NumPoints];
        for (int i = 0; i < myWaypoints.Length; i++) myWaypoints[i] = path.GetPoint(i);
        // Adds to lineLength without resetting it: Start zeroes it, so this must run once per car,
        // after Start.
        for (int i = 1; i < myWaypoints.Length; i++) lineLength += Vector3.Distance(myWaypoints[i - 1], myWaypoints[i]);
    }

    public void StartMove()
    {
        var box = GetBehaviour<BoxCollider>();
        if (box != null) box.Enabled = true;
        Transform.Position = myWaypoints[0];
        Transform.Rotation = Quaternion.Identity;
        var mover = (movableObject ?? SceneObject).Transform;
        // Duration is length over speed, so 50 units at speed 10 take 5; linear easing keeps the
        // pace even.
        Runtime.Tweens.MovePath(mover, myWaypoints, lineLength / mySpeed, new PathTweenOptions
        {
            Resolution = 10,
            Ease = Ease.Linear,
            LookAhead = 0.05f,
        });
        // Cancels the manager's wait countdown, which would otherwise fail the level at zero.
        myManager?.EnemyMovingStart();
    }

    public void StopMove()
    {
        Runtime.Tweens.Pause((movableObject ?? SceneObject).Transform);
        // From here on OnTriggerEnter ignores contacts, so a stopped car neither scores nor
        // finishes.
        isCrashed = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isCrashed) return;
        if (other.SceneObject.CompareTag("vote"))
        {
            var v = other.Transform.Parent?.SceneObject.GetBehaviour<VoteCollectable>();
            if (v == null) return;
            // Must precede OnCollected, so that a vote already taken adds nothing.
            if (!v.isCollected && myManager != null) myManager.enemyScore += v.noOfVotes;
            if (uiController?.IsVibrateOn() == true) Runtime.Haptics.Play(HapticPattern.MediumImpact, this);
            v.OnCollected(Palette.RivalRed);
            sfxManager?.PlayDiamondCollected();
        }
        // The manager ends the level once playerReached is set too.
        if (other.SceneObject.CompareTag("enemy_finish") && myManager != null) myManager.enemyReached = true;
    }
}
