using System.Numerics;
using BallotRoad.Frame;
using BallotRoad.Services;
using BallotRoad.Store;
using Platform;

namespace BallotRoad.Election;

/// <summary>
/// The per-level manager: wires the chosen play set, turns the pointer stroke into the player's road, accepts or
/// rejects it, starts both cars when the pointer lifts, keeps the two scores and hands over to the vote count.
/// </summary>
public sealed class DrawManagerScript : Behaviour
{
    public const float DrawHeight = 2.4f;
    public const float MinStep = 1.8f;
    public const float MaxDrawDistance = 500f;
    public const string OutsideMessage = "DRAW PATH INSIDE PLATFORM!";
    public const string IncompleteMessage = "INCOMPLETE PATH! DRAW AGAIN";
    public const string MissHintText = "PRESS ON YOUR CAR";
    /// <summary>How long the hint stays after a press that began no drawing.</summary>
    public const float MissHintSeconds = 2.5f;

    public SceneObject? myCam;
    public SceneObject? myLight;
    public ElectionGameController? gameController;
    public SceneObject? playerOne;
    public SceneObject? linePrefab;
    public SceneObject? currentLine;
    public TrailRenderer? lineRenderer;
    public List<Vector3> fingerPositions = new();
    public bool lineDrawOver = true;
    public float playerSpeed = 10;
    public float lineLength;
    public bool isMoving;
    public SceneObject? playerCarPrefab;
    public SceneObject? enemyCarPrefab;
    public ElectionCarEnemyManager? myEnemy;
    public PathCreator? pathCreator;
    public RoadMeshCreator? roadMeshCreator;
    public SceneObject? collectableHolder;
    public float minCollectablePercentage = 0.75f;
    public float maxCollectablePercentage = 1f;
    public SceneObject[] playSets = [];
    /// <summary>What each play set still has to build (its rival road's curve, votes, diamonds and crowd), done once
    /// when the set is chosen; null when built.</summary>
    public Action?[] setContent = [];
    public SceneObject? playerEndPosObject;
    public int playerScore;
    public int enemyScore;
    public int secondsToWaitForPlayer = 10;
    public EnemyPathCreator? enemyPathCreator;
    public int currentWaitTime;
    public int drawLayer = Layers.Mask(GameLayers.Ground);
    public bool playerReached;
    public bool enemyReached;
    public bool playerMovingToEnd;
    public SceneObject[] startAnimObject = [];
    public SceneObject? playerFaceUI;
    public UiFollower? playerUI;
    public UiFollower? enemyUI;
    /// <summary>The home screen's hand that points at the player's car.</summary>
    public MenuHandController? menuHand;
    /// <summary>Shown near the start for a moment when a press begins no drawing, saying where to press.</summary>
    public SceneObject? missHint;
    float _missHintUntil = float.NegativeInfinity;
    public bool levelEnd;
    public float startTime;
    public float totalLevelTime;
    public bool isFirstTry = true;
    public bool playerNowCanMove;

    /// <summary>Raised when a drawing closes: true when accepted.</summary>
    public event Action<bool>? LineCompleted;

    protected override void Start()
    {
        gameController = FindObjectOfType<ElectionGameController>();
        playerFaceUI?.SetActive(false);
    }

    public void SwitchOffSceneCamAndLight()
    {
        myCam?.SetActive(false);
        myLight?.SetActive(false);
    }

    /// <summary>Builds what play set <paramref name="index"/> still lacks; a set is built whole before it first goes live.</summary>
    public void FillSet(int index)
    {
        if (index < 0 || index >= setContent.Length || setContent[index] is not { } fill) return;
        setContent[index] = null;
        fill();
    }

    public void InitSetIndex(int index)
    {
        // A level scene opened on its own (a sandbox) has no controller; it shows the first character.
        int character = gameController?.TempGetCurrentCharacterIndex() ?? 0;
        for (int i = 0; i < playSets.Length; i++)
        {
            var set = playSets[i];
            set.SetActive(false);
            if (i != index) continue;
            FillSet(i);
            set.SetActive(true);
            var placeholderEnemy = set.GetBehaviourInChildren<ElectionCarEnemyManager>()!;
            playerOne = set.GetBehaviourInChildren<ElectionPlayerController>()!.SceneObject;
            var enemyPath = set.GetBehaviourInChildren<PathCreator>(includeInactive: false);
            if (enemyPathCreator != null)
            {
                enemyPathCreator.pathCreator = enemyPath;
                enemyPathCreator.roadMeshCreator = set.GetBehaviourInChildren<RoadMeshCreator>();
            }
            var enemyCopy = Runtime.Instantiate(enemyCarPrefab!, placeholderEnemy.Transform.Position, placeholderEnemy.Transform.Rotation, set.Transform);
            if (enemyUI != null) { enemyUI.myTarget = enemyCopy.Transform; enemyUI.startTrack = true; }
            Runtime.Destroy(placeholderEnemy.SceneObject);
            myEnemy = enemyCopy.GetBehaviour<ElectionCarEnemyManager>()!;
            // The placeholder carries the set's speed for the rival: one car template serves every set of the scene.
            myEnemy.mySpeed = placeholderEnemy.mySpeed;
            myEnemy.UpdateCharacter(character);
            myEnemy.pathCreator = enemyPath;

            var playerCopy = Runtime.Instantiate(playerCarPrefab!, playerOne.Transform.Position, playerOne.Transform.Rotation, set.Transform);
            if (playerUI != null) { playerUI.myTarget = playerCopy.Transform; playerUI.startTrack = true; }
            if (menuHand != null) menuHand.playerCarTransform = playerCopy.Transform;
            Runtime.Destroy(playerOne);
            playerOne = playerCopy;
            var player = playerCopy.GetBehaviour<ElectionPlayerController>()!;
            player.UpdateCharacter(character);
            player.enemy = myEnemy;
        }
        playerFaceUI?.SetActive(true);
    }

    public void UpdatePlayerCharacters()
    {
        if (gameController == null) return;
        myEnemy?.UpdateCharacter(gameController.TempGetCurrentCharacterIndex());
        playerOne?.GetBehaviour<ElectionPlayerController>()?.UpdateCharacter(gameController.TempGetCurrentCharacterIndex());
    }

    public int StopLevelTime()
    {
        totalLevelTime = Time.Time - startTime;
        return (int)MathF.Ceiling(totalLevelTime);
    }

    public void PlayerReachedEnd() => playerReached = true;
    public void EnemyReachedEnd() => enemyReached = true;
    public void EnemyMovingStart() => CancelInvoke(nameof(ReducePlayerWaitTime));

    public void ReducePlayerWaitTime()
    {
        currentWaitTime -= 1;
        if (currentWaitTime == 0)
        {
            CancelInvoke(nameof(ReducePlayerWaitTime));
            gameController?.OnLevelFailed();
        }
    }

    public void ShowEndUI() => gameController?.OnLevelSuccess();

    protected override void Update()
    {
        if (missHint is { ActiveSelf: true } && (Time.Time >= _missHintUntil || playerMovingToEnd)) missHint.SetActive(false);
        if (playerReached && enemyReached && !levelEnd)
        {
            levelEnd = true;
            Invoke(nameof(ShowEndUI), 1f);
        }

        bool storeOpen = MetaControllerScript.Instance?.isStoreOpen() ?? false;
        if (Input.GetPointerDown() && !playerMovingToEnd && !storeOpen)
        {
            gameController?.uiController?.HidePathNotFull();
            CreateLine();
            isMoving = true;
            playerNowCanMove = false;
        }

        DrawPointerPath();

        if (Input.GetPointerUp() && !playerMovingToEnd)
        {
            if (playerNowCanMove)
            {
                playerMovingToEnd = true;
                playerOne!.GetBehaviour<ElectionPlayerController>()!.StartMove(fingerPositions, lineLength);
                myEnemy!.SetUpWayPoints();
                myEnemy.StartMove();
            }
            else if (!lineDrawOver) CompleteLine(false, false);
        }
    }

    long _drawnFrame = -1;

    /// <summary>
    /// Follows every position the pointer passed since the last frame, oldest first, so a fast stroke at a slow frame
    /// rate keeps the points a fast frame rate would; stops at the point where the line completes. Once a frame: the
    /// goal's pointer-over asks for it before this behaviour's update does.
    /// </summary>
    public void DrawPointerPath()
    {
        // In the press frame the line starts at the press; the positions before it were only hovering.
        if (_drawnFrame == Time.FrameCount || Input.GetPointerDown()) return;
        _drawnFrame = Time.FrameCount;
        if (!Input.GetPointer() || lineDrawOver) return;
        var cam = Runtime.MainCamera;
        if (cam == null) return;
        foreach (var point in Input.PointerPath)
        {
            var ray = cam.ScreenPointToRay(point);
            // The goal is checked at each point, as the pointer-over would have seen it frame by frame.
            if (isMoving && Runtime.RayMayMeetPointerOverHandler(ray) && Runtime.PointerHitTest?.Invoke(ray) is { ActiveInHierarchy: true } over && over.GetBehaviour<PlayerEndDetector>() != null)
            {
                CompleteLine(true, false);
                return;
            }
            if (!Runtime.Physics.Raycast(ray, out var hit, MaxDrawDistance, drawLayer))
            {
                CompleteLine(false, true);
                return;
            }
            if (!hit.SceneObject.CompareTag("Ground") || fingerPositions.Count == 0) continue;
            var p = new Vector3(hit.Point.X, DrawHeight, hit.Point.Z);
            if (Vector3.Distance(p, fingerPositions[^1]) > MinStep) UpdateLine(p);
        }
    }

    public void CreateLine()
    {
        fingerPositions.Clear();
        var cam = Runtime.MainCamera;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        bool hitSomething = Runtime.Physics.Raycast(ray, out var hit, float.PositiveInfinity, Layers.DefaultRaycastLayers);
        Vector3 from;
        if (hitSomething && hit.SceneObject.CompareTag("GameController")) from = hit.Point;
        // The car stands on the start and its tag rides over it: a press on either is a press on the start.
        else if (hitSomething && OnPlayerCar(hit.SceneObject) || OnPlayerTag(Input.PointerPosition)) from = StartPoint();
        else
        {
            if (playerOne != null && !Input.IsPointerOverUI) ShowMissHint();
            return;
        }
        HideMissHint();
        MetaControllerScript.Instance?.HideHomePanel();
        if (isFirstTry)
        {
            startTime = Time.Time;
            MyPluginManager.instance?.SendAppMetricaLevelStart(gameController?.currentLevel ?? 0);
            isFirstTry = false;
        }
        if (currentLine != null) Runtime.Destroy(currentLine);
        var first = new Vector3(from.X, DrawHeight, from.Z);
        fingerPositions.Add(first);
        fingerPositions.Add(first);
        lineDrawOver = false;
        lineLength = 0;
    }

    bool OnPlayerCar(SceneObject o)
    {
        if (playerOne == null) return false;
        for (var t = o.Transform; t != null; t = t.Parent) if (t.SceneObject == playerOne) return true;
        return false;
    }

    bool OnPlayerTag(Vector2 pointer) =>
        playerUI?.GetBehaviour<CharacterTag>()?.visual is { ActiveInHierarchy: true } pill && UiRect.Of(pill).ContainsScreenPoint(pointer);

    /// <summary>The top of the start marker, or the car's own spot when the level has no marker.</summary>
    Vector3 StartPoint()
    {
        var start = FindWithTag("GameController");
        if (start?.GetBehaviour<Collider>() is { } marker)
        {
            var b = marker.Bounds;
            return new Vector3(b.Center.X, b.Max.Y, b.Center.Z);
        }
        return start?.Transform.Position ?? playerOne!.Transform.Position;
    }

    void ShowMissHint()
    {
        _missHintUntil = Time.Time + MissHintSeconds;
        missHint?.SetActive(true);
    }

    void HideMissHint()
    {
        _missHintUntil = float.NegativeInfinity;
        missHint?.SetActive(false);
    }

    public bool MissHintShown => missHint is { ActiveSelf: true };

    public void UpdateLine(Vector3 newFingerPos)
    {
        lineLength += Vector3.Distance(fingerPositions[^1], newFingerPos);
        fingerPositions.Add(newFingerPos);
        RebuildPath();
        if (roadMeshCreator != null)
        {
            roadMeshCreator.AssignMeshComponents();
            roadMeshCreator.AssignMaterials();
            roadMeshCreator.CreateRoadMesh();
        }
    }

    void RebuildPath()
    {
        if (pathCreator != null) pathCreator.BezierPath = new BezierPath(fingerPositions, isClosed: false, PathSpace.XYZ);
        if (roadMeshCreator != null) roadMeshCreator.TextureTiling = lineLength / 6f;
    }

    public void CompleteLine(bool isEndPos, bool isOutBase)
    {
        lineDrawOver = true;
        if (fingerPositions.Count < 3) return;
        if (isEndPos && playerEndPosObject != null)
        {
            var goal = playerEndPosObject.Transform.Position;
            UpdateLine(new Vector3(goal.X, DrawHeight, goal.Z));
        }
        RebuildPath();
        isMoving = false;
        if (isEndPos)
        {
            playerNowCanMove = true;
            foreach (var hint in startAnimObject) hint?.SetActive(false);
        }
        else
        {
            gameController?.uiController?.ShowPathNotFull(isOutBase ? OutsideMessage : IncompleteMessage);
        }
        LineCompleted?.Invoke(isEndPos);
    }
}
