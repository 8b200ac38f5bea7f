using System.Collections;
using System.Globalization;
using System.Text.Json;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Blindfold;

/// <summary>
/// Runs one maze level: chooses and loads the level scene, wires it 1.5 seconds later (theme, fog, player, enemies),
/// starts the level on the first press and settles the one result. Diamonds are coins, saved as they are picked up.
/// </summary>
public sealed class BlindFoldGameController : Behaviour
{
    public const string LevelScenePrefix = "Level";
    public const float WiringDelay = 1.5f;

    /// <summary>The last-played record of a template level, kept as compact JSON under "RZGS".</summary>
    public sealed class PlayedLevel : ILevelRecord
    {
        public int completedLevelNumber;
        public int levelTemplateNumber;
        public int levelSet;

        static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = false };

        int ILevelRecord.CompletedLevel => completedLevelNumber;
        int ILevelRecord.Template => levelTemplateNumber;
        int ILevelRecord.SetNumber => levelSet;

        public string ToJson() => JsonSerializer.Serialize(new { completedLevelNumber, levelTemplateNumber, levelSet }, Json);

        /// <summary>Missing members keep 0 and unknown ones are ignored; null when the text is not a record.</summary>
        public static PlayedLevel? FromJson(string text)
        {
            try { return JsonSerializer.Deserialize<PlayedLevel>(text, Json); }
            catch (JsonException) { return null; }
        }
    }

    public BlindFoldPlayerController? player;
    public BlindFoldCamController? camController;
    public UIController? uiController;
    public SFXManager? sfx;
    public SceneObject? mainCamera;
    public bool isLevelStarted;
    public bool isResultShown;
    public SceneObject? destination;
    public Material? matGround, matWall;
    public Texture2D[] textureGround = [], textureWall = [];
    public int testingLevel = 1;
    public bool overrideLevelLogic;
    public int currentLevel = 1;
    public int targetDiamonds;
    public int diamondsCollected;
    public int totalDiamonds;
    public PrefsStateSaver? prefsStateSaver;
    public int currentAvailLevels = 15;
    public int startTemplateLevel = 5;
    public int levelTemplateNumber;
    public int levelSetNumber;
    public LevelManager? levelManager;
    public List<AICharacterControl> enemiesList = new();
    public PlayedLevel? lastPlayedLevel;
    /// <summary>The run's one guard over the save file: a refused save is logged once and play goes on.</summary>
    public SaveGuard? saves;

    /// <summary>The level scene loaded for this level.</summary>
    public int LoadedSceneNumber { get; private set; } = -1;
    /// <summary>True once the wiring routine has run.</summary>
    public bool IsWired { get; private set; }
    /// <summary>Raised once with "win" or "lose" when the level's result is decided; the bot and tests listen.</summary>
    public event Action<string>? ResultDecided;

    protected override void Awake()
    {
        prefsStateSaver = new PrefsStateSaver(Runtime);
        saves ??= SaveGuard.For(Runtime);
        Time.TargetFrameRate = 60;
    }

    protected override void Start()
    {
        currentLevel = ParseLevel(Read(s => s.GetPrefsCurLevelValue(), "0"));
        totalDiamonds = Read(s => s.GetPrefsCoins(), 0);
        uiController?.UpdateLevelProgressUI(currentLevel);
        uiController?.UpdateTotalDiamonds(totalDiamonds);
        uiController?.Reset();
        LoadNextLevel();
    }

    /// <summary>A stored level that is not a whole number would stall every start; it plays as level 0 and says so.</summary>
    int ParseLevel(string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0) return n;
        Runtime.Log.Write($"The stored level '{text}' is not a level number; playing level 0.");
        return 0;
    }

    protected override void Update()
    {
        if (isResultShown) return;
        // A finger on the screen, or on the desktop a press of the primary button in this frame; UI widgets do not matter.
        if (Input.TouchCount > 0 || Input.GetPointerDown()) Ready();
    }

    LevelChoice Choice() => new(Runtime, LevelScenePrefix, currentAvailLevels, startTemplateLevel, currentAvailLevels,
        (template, set) => set >= 1 && set <= MazeScenes.SetCount(template));

    public void LoadNextLevel()
    {
        targetDiamonds = 0;
        diamondsCollected = 0;
        var choice = Choice();
        lastPlayedLevel = choice.ReadRecord(PlayedLevel.FromJson);
        EnableFog(QualitySettingsForGame.isFogEnable);

        if (overrideLevelLogic)
        {
            LoadLevelScene(testingLevel);
            StartRoutine(FindObjectsInDelay(false, false));
            return;
        }
        if (choice.IsFixed(currentLevel))
        {
            LoadLevelScene(currentLevel);
            StartRoutine(FindObjectsInDelay(false, false));
            return;
        }
        var (template, from) = choice.ChooseTemplate(lastPlayedLevel, currentLevel, levelTemplateNumber);
        levelTemplateNumber = template;
        if (from == LevelChoice.Source.Drawn) lastPlayedLevel = new PlayedLevel();
        LoadLevelScene(levelTemplateNumber);
        choice.RememberTemplate(levelTemplateNumber);
        StartRoutine(FindObjectsInDelay(true, from == LevelChoice.Source.Record));
    }

    void LoadLevelScene(int number)
    {
        LoadedSceneNumber = number;
        Runtime.Scenes.Load(LevelScenePrefix + number.ToString(CultureInfo.InvariantCulture), LoadMode.Additive);
    }

    public IEnumerator FindObjectsInDelay(bool isRandom, bool hasValue)
    {
        yield return new WaitForSeconds(WiringDelay);
        levelManager = FindWithTag("level_manager")?.GetBehaviour<LevelManager>();
        var lm = levelManager;
        if (lm == null)
        {
            // A level file that does not build leaves no manager; the log names the file, the cover says what happened.
            Runtime.Log.Write($"The level scene {LevelScenePrefix}{LoadedSceneNumber} has no level manager; its file needs mending.");
            var label = uiController?.PanelLoading?.GetBehaviourInChildren<Label>();
            if (label != null) label.Text = "THIS LEVEL'S FILE IS DAMAGED.\nPLEASE REINSTALL THE GAME.";
            yield break;
        }
        destination = lm.destination;
        RenderSettings.Of(Runtime).FogColor = lm.color;
        if (mainCamera?.GetBehaviour<FogImageEffect>() is { } fog) fog.Color = lm.color;
        int theme = (int)lm.theme;
        if (matGround != null && theme < textureGround.Length) matGround.Texture = textureGround[theme];
        if (matWall != null && theme < textureWall.Length) matWall.Texture = textureWall[theme];

        enemiesList = new List<AICharacterControl>(lm.baseSet?.enemy ?? []);
        if (isRandom)
        {
            var record = lastPlayedLevel ??= new PlayedLevel();
            levelSetNumber = hasValue ? record.levelSet : lm.additionalSets.Length > 0 ? Runtime.Random.Range(1, lm.additionalSets.Length + 1) : 0;
            if (currentLevel > 1)
            {
                record.completedLevelNumber = currentLevel - 1;
                record.levelTemplateNumber = levelTemplateNumber;
                record.levelSet = levelSetNumber;
                Choice().WriteRecord(record.ToJson());
            }
            // Only a scene without additional sets (the mismatch fallback) has none to show.
            if (levelSetNumber >= 1 && levelSetNumber <= lm.additionalSets.Length)
            {
                var set = lm.additionalSets[levelSetNumber - 1];
                set.SetActive(true);
                enemiesList.AddRange(set.enemy);
            }
        }
        if (player != null && lm.playerStartingPoint != null) PlaceCharacter(player, lm.playerStartingPoint.Position);
        camController?.InitPos();
        SetTargetToEnemies();
        IsWired = true;
        uiController?.ShowLoading(false);
    }

    static void PlaceCharacter(BlindFoldPlayerController p, System.Numerics.Vector3 at)
    {
        p.Transform.Position = at;
        var body = p.GetBehaviour<Rigidbody>();
        if (body != null) body.Velocity = System.Numerics.Vector3.Zero;
    }

    public void SetTargetToEnemies()
    {
        foreach (var e in enemiesList)
        {
            e.target = player?.Transform;
            e.SetRunSpeed(levelManager!.maxEnemySpeed);
        }
    }

    public void StopAllEnemies()
    {
        foreach (var e in enemiesList) e.StopChasing();
    }

    public void Ready()
    {
        isResultShown = false;
        if (isLevelStarted) return;
        uiController?.OnLevelStarted();
        player?.Ready();
        if (camController != null)
        {
            camController.isLevelStarted = true;
            camController.SetFinishLine();
        }
        isLevelStarted = true;
    }

    public void OnLevelFailed()
    {
        if (isResultShown) return;
        StopAllEnemies();
        isResultShown = true;
        if (player != null) { player.isLevelStarted = false; player.isResultShown = true; }
        if (camController != null) camController.isLevelStarted = false;
        sfx?.PlayLevelFailedAudioClip();
        uiController?.ShowLevelFailed();
        ResultDecided?.Invoke("lose");
    }

    public void OnLevelSuccess()
    {
        if (isResultShown) return;
        StopAllEnemies();
        isResultShown = true;
        if (player != null) { player.isLevelStarted = false; player.isResultShown = true; }
        if (camController != null) { camController.isLevelStarted = false; camController.isResultShown = true; }
        uiController?.UpdateLevelDiamonds(diamondsCollected);
        uiController?.ShowLevelSuccess();
        // The success screen puts back the balance of a vote count, which this mode has none of.
        uiController?.UpdateTotalDiamonds(totalDiamonds);
        destination?.GetBehaviour<FinishLine>()?.ShowConfetti(true);
        currentLevel += 1;
        sfx?.PlayLevelSuccessAudioClip();
        Persist(s => s.SaveCurLevel(currentLevel));
        Choice().ClearRecord();
        ResultDecided?.Invoke("win");
    }

    /// <summary>A paid skip advances the level like a win, so the video the player watched is not wasted.</summary>
    public void SkipLevel()
    {
        currentLevel += 1;
        Choice().ClearRecord();
        Persist(s => s.SaveCurLevel(currentLevel));
    }

    public void IncrementDiamondCount()
    {
        diamondsCollected += 1;
        totalDiamonds += 1;
        Persist(s => s.SavePrefsCoins(totalDiamonds));
        uiController?.UpdateTotalDiamonds(totalDiamonds);
    }

    public void EnableFog(bool enable)
    {
        var fog = mainCamera?.GetBehaviour<FogImageEffect>();
        if (fog != null) fog.Enabled = enable;
    }

    void Persist(Action<PrefsStateSaver> write) => saves!.Write(write);

    T Read<T>(Func<PrefsStateSaver, T> read, T fallback) => saves!.Read(read, fallback);
}
