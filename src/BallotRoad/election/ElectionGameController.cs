/*
 * Takes a level from saved progress to a saved result. Awake restores level, coins and character
 * through the save guard, and Start refreshes the screens and calls LoadNextLevel, which loads a
 * scene beside this one and starts a routine that finds its DrawManagerScript and puts one play
 * set live. The first press off the UI runs Ready. The level's manager later calls OnLevelSuccess
 * or OnLevelFailed, where isResultShown lets the first result through and turns later ones away.
 * Coin changes are made to totalDiamonds in memory, then announced, then saved.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using BallotRoad.Frame;
using BallotRoad.Services;
using BallotRoad.Store;
using Platform;

namespace BallotRoad.Election;

/// <summary>
/// Runs one election level: chooses and loads the level scene, wires it, starts the level on the first press,
/// settles the one result, and owns the coin balance and the character in play for the store.
/// </summary>
public sealed class ElectionGameController : Behaviour
{
    public const string LevelScenePrefix = "Election_";
    public const string RecordKey = LevelChoice.RecordKey;
    public const string LastTemplateKey = LevelChoice.LastTemplateKey;
    public const string InterstitialKey = "INTERSTITIAL_NOW";

    /// <summary>The last-played record of a template level, kept as compact JSON under "RZGS".</summary>
    public sealed class PlayedLevel : ILevelRecord
    {
        /// <summary>
        /// These field names are also the keys of the stored JSON, so renaming one makes records
        /// already saved lose that value and fall back to its default.
        /// </summary>
        public int completedLevelNumber;
        public int levelTemplateNumber;
        public int levelSet;
        public List<int> levelVoteIndexes = new();
        public List<int> levelVoteCounts = new();

        /// <summary>
        /// The record's data sits in public fields, which System.Text.Json skips unless
        /// IncludeFields is set; without it FromJson would return a record of zeros and empty
        /// lists.
        /// </summary>
        static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = false };

        int ILevelRecord.CompletedLevel => completedLevelNumber;
        int ILevelRecord.Template => levelTemplateNumber;
        int ILevelRecord.SetNumber => levelSet;

        /// <summary>
        /// Writes an anonymous object so that a null list goes out as an empty one. Level 17 on
        /// template 1, set 3, with no votes gives
        /// {"completedLevelNumber":16,"levelTemplateNumber":1,"levelSet":3,"levelVoteIndexes":[],"levelVoteCounts":[]}.
        /// </summary>
        public string ToJson() => JsonSerializer.Serialize(new
        {
            completedLevelNumber, levelTemplateNumber, levelSet,
            levelVoteIndexes = levelVoteIndexes ?? new List<int>(),
            levelVoteCounts = levelVoteCounts ?? new List<int>(),
        }, Json);

        /// <summary>Members missing from the text keep their defaults; unknown ones are ignored. Null when the text is not a record.</summary>
        public static PlayedLevel? FromJson(string text)
        {
            try
            {
                var r = JsonSerializer.Deserialize<PlayedLevel>(text, Json);
                // The JSON text null is valid and deserializes to no object, so it needs its own
                // check beside the exception.
                if (r == null) return null;
                // An explicit null in the text overwrites the field's initializer, so both lists
                // are restored here and callers can use them unchecked.
                r.levelVoteIndexes ??= new List<int>();
                r.levelVoteCounts ??= new List<int>();
                return r;
            }
            catch (JsonException) { return null; }
        }
    }

    public static ElectionGameController? Instance;

    public UIController? uiController;
    public SFXManager? sfx;
    public SceneObject? myCamera;
    /// <summary>Every save read and write goes through this (the runtime's guard unless a sandbox sets its own).</summary>
    public SaveGuard? saves;
    public int currentCharacterIndex;
    /// <summary>
    /// The last valid index, inclusive: 7 means eight characters, 0 to 7.
    /// </summary>
    public int maxCharacterIndex = 7;
    public bool isLevelStarted;
    /// <summary>
    /// Latch for the single result. Both result methods test it on entry and set it before they pay
    /// or save anything.
    /// </summary>
    public bool isResultShown;
    public SceneObject? destination;
    /// <summary>
    /// Used as a scene number, not a level number, when overrideLevelLogic is on; the play set is
    /// then whatever currentSceneSetIndex holds.
    /// </summary>
    public int testingLevel = 1;
    public bool overrideLevelLogic;
    public int currentLevel;
    public int targetDiamonds;
    public int diamondsCollected;
    public int totalDiamonds;
    /// <summary>
    /// The last level with a fixed scene and set, inclusive. Levels 0 to 14 fill three scenes of
    /// five sets; from 15 on a template is chosen instead.
    /// </summary>
    public int currentAvailLevels = 14;
    public int startTemplateLevel;
    public int levelTemplateNumber;
    public int levelSetNumber;
    public Vector3 camEndPos;
    /// <summary>
    /// Null until FindObjectsInDelay has found the level's manager, so code that may run earlier
    /// has to check it.
    /// </summary>
    public DrawManagerScript? levelManager;
    public PlayedLevel? lastPlayedLevel;
    public int currentLevelSceneNumber;
    public int currentSceneSetIndex;
    public List<int>? levelVoteIndexList;
    public List<int>? levelVoteCountList;

    /// <summary>Raised on every change of the coin balance with its amount and cause ("diamond", "win", "store add",
    /// "store charge"); hardening runs check that nothing else moves the balance.</summary>
    public event Action<int, string>? CoinsChanged;

    /// <summary>Raised once when this controller's level reaches its result ("win", "lose" or "crash"); the bot and tests listen.</summary>
    public event Action<string>? ResultDecided;

    protected override void Awake()
    {
        // Set in Awake because other behaviours, such as the character tags, reach the level's
        // state through it.
        Instance = this;
        // Has to come before the first Read or Persist, since both use the guard without a null
        // check. One assigned before Awake is kept.
        saves ??= SaveGuard.For(Runtime);
        MetaControllerScript.FetchCurrentCoins += GetCoinCount;
        Time.TargetFrameRate = 60;
        var (level, coins, character) = Read(s => s.GetStartValues(), ("0", 0, 0));
        currentLevel = ParseLevel(level);
        totalDiamonds = coins;
        currentCharacterIndex = character;
        Persist(s => s.KeepPrefsCoins(totalDiamonds));
    }

    protected override void OnDestroy()
    {
        // The subscription is held by a static member that outlives this object; left in place, it
        // would keep the destroyed controller reachable and still ask it for the balance.
        MetaControllerScript.FetchCurrentCoins -= GetCoinCount;
        // Cleared only while it still points here, so a newer controller that has already
        // registered itself is not wiped out.
        if (Instance == this) Instance = null;
    }

    /// <summary>A stored level that is not a whole number would stall every start; it plays as level 0 and says so.</summary>
    int ParseLevel(string text)
    {
        // The integer style accepts a leading sign, so "-3" parses and needs the n >= 0 test to be
        // turned down; "12" gives 12, while "2.5" and "abc" fail to parse.
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 0) return n;
        Runtime.Log.Write($"The stored level '{text}' is not a level number; playing level 0.");
        return 0;
    }

    protected override void Start()
    {
        var ui = uiController!;
        ui.UpdateLevelProgressUI(currentLevel);
        ui.UpdateTotalDiamonds(totalDiamonds);
        ui.Reset();
        SetResultCharacter();
        var hub = MyPluginManager.instance;
        // Ads wait for level 3, a non-zero preference and a plugin manager. The win and loss
        // counts are tested separately, and each is set to zero before its ad so that counting
        // begins again.
        if (currentLevel >= 3 && Runtime.Prefs.GetInt(InterstitialKey, 0) != 0 && hub != null)
        {
            if (hub.contWinCount >= 2)
            {
                hub.contWinCount = 0;
                hub.ShowIronsourceInterstitialAd();
            }
            if (hub.contLoseCount >= 3)
            {
                hub.contLoseCount = 0;
                hub.ShowIronsourceInterstitialAd();
            }
        }
        LoadNextLevel();
    }

    protected override void Update()
    {
        // Ready clears isResultShown, so without this return a press on the result screen would
        // reopen the latch and let a second result be paid and saved.
        if (isResultShown) return;
        // On the desktop a press of the primary button (or a finger) starts the level.
        if (Input.GetPointerDown() && !Input.IsPointerOverUI) Ready();
    }

    public void Ready()
    {
        isResultShown = false;
        // Update calls this for each press off the UI, so everything below has to run once per
        // level.
        if (isLevelStarted) return;
        uiController!.OnLevelStarted();
        isLevelStarted = true;
        var camFinish = FindWithTag("cam_finish");
        // With no object tagged cam_finish, camEndPos keeps the value it had.
        if (camFinish != null) camEndPos = camFinish.Transform.Position;
        var authoring = FindObjectOfType<EnemyPathCreator>();
        authoring?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Picks the scene and play set in one of three ways: the testing override, the fixed table for
    /// early levels, or a template from LevelChoice. Each way ends by loading the scene and
    /// starting the routine that wires it.
    /// </summary>
    public void LoadNextLevel()
    {
        targetDiamonds = 0;
        diamondsCollected = 0;
        var choice = Choice();
        lastPlayedLevel = choice.ReadRecord(PlayedLevel.FromJson);

        if (overrideLevelLogic)
        {
            LoadLevelScene(testingLevel);
            StartRoutine(FindObjectsInDelay(false, false));
            return;
        }
        if (currentLevel <= currentAvailLevels)
        {
            // Five levels share a scene: level 7 is scene 1, set 2, and level 14 is scene 2, set
            // 4.
            currentLevelSceneNumber = currentLevel / 5;
            currentSceneSetIndex = currentLevel % 5;
            LoadLevelScene(currentLevelSceneNumber);
            StartRoutine(FindObjectsInDelay(false, false));
            return;
        }

        var (template, from) = choice.ChooseTemplate(lastPlayedLevel, currentLevel, levelTemplateNumber);
        levelTemplateNumber = template;
        // A choice that came from the record also takes its set and vote lists from there, which
        // FindObjectsInDelay does when this flag is true.
        bool hasValue = from == LevelChoice.Source.Record;
        if (from == LevelChoice.Source.Drawn)
        {
            lastPlayedLevel = new PlayedLevel();
            // The upper bound is exclusive, so sets run from 0 to 4. Template 0 starts at 1, which
            // leaves out scene 0, set 0, the one level 0 plays.
            currentSceneSetIndex = levelTemplateNumber == 0 ? Runtime.Random.Range(1, 5) : Runtime.Random.Range(0, 5);
        }
        LoadLevelScene(levelTemplateNumber);
        choice.RememberTemplate(levelTemplateNumber);
        StartRoutine(FindObjectsInDelay(true, hasValue));
    }

    /// <summary>
    /// The scene last asked for and the number of scenes that came up without a manager;
    /// PlayAnotherScene uses them to unload the failed one, pick the next and know when to give up.
    /// </summary>
    int _loadedSceneNumber, _wiringAttempts;

    void LoadLevelScene(int number)
    {
        _loadedSceneNumber = number;
        Runtime.Scenes.Load(LevelScenePrefix + number, LoadMode.Additive);
    }

    /// <summary>A level scene whose content file is damaged builds empty; rather than wait on the loading cover for ever,
    /// the level is played in the next scene, and after every scene has failed the cover says so.</summary>
    void PlayAnotherScene(bool isRandom, bool hasValue)
    {
        _wiringAttempts++;
        var broken = Runtime.Scenes.Find(LevelScenePrefix + _loadedSceneNumber);
        if (broken != null) Runtime.Scenes.Unload(broken);
        if (_wiringAttempts >= 3)
        {
            Runtime.Log.Write("No election level scene could be built; the level files need to be restored.");
            var label = uiController?.PanelLoading?.GetBehaviourInChildren<Label>();
            if (label != null) label.Text = "THE LEVEL FILES ARE DAMAGED.\nPLEASE REINSTALL THE GAME.";
            return;
        }
        // Wraps through scenes 0 to 2, so a start at 1 tries 1, 2, 0 and the third failure stops
        // above. The set number is kept: level 7 moves from scene 1, set 2 to scene 2, set 2.
        int next = (_loadedSceneNumber + 1) % 3;
        Runtime.Log.Write($"The level scene {LevelScenePrefix}{_loadedSceneNumber} has no level in it; playing {LevelScenePrefix}{next} instead.");
        // Updated before wiring so that the record saved there names the scene really played.
        if (isRandom) levelTemplateNumber = next;
        LoadLevelScene(next);
        StartRoutine(FindObjectsInDelay(isRandom, hasValue));
    }

    public IEnumerator FindObjectsInDelay(bool isRandom, bool hasValue)
    {
        // Gives the additively loaded scene time to build. A manager still missing afterwards is
        // taken as a failed scene, so a shorter wait could reject a good one.
        yield return new WaitForSeconds(1.5f);
        levelManager = FindObjectOfType<DrawManagerScript>();
        if (levelManager == null)
        {
            PlayAnotherScene(isRandom, hasValue);
            yield break;
        }
        var lm = levelManager;
        lm.SwitchOffSceneCamAndLight();
        if (isRandom)
        {
            var record = lastPlayedLevel ??= new PlayedLevel();
            if (hasValue)
            {
                levelSetNumber = record.levelSet;
                levelVoteIndexList = record.levelVoteIndexes;
                levelVoteCountList = record.levelVoteCounts;
            }
            else levelSetNumber = currentSceneSetIndex;
            // The record is saved when the level is wired, not when it ends, so the template and
            // set in play are already stored if the player quits midway. It holds the level before
            // this one: level 17 stores 16.
            if (currentLevel >= 2)
            {
                record.completedLevelNumber = currentLevel - 1;
                record.levelTemplateNumber = levelTemplateNumber;
                record.levelSet = levelSetNumber;
                record.levelVoteIndexes = levelVoteIndexList ?? new List<int>();
                record.levelVoteCounts = levelVoteCountList ?? new List<int>();
                Runtime.Prefs.SetString(RecordKey, record.ToJson());
            }
            lm.InitSetIndex(levelSetNumber);
        }
        else lm.InitSetIndex(currentSceneSetIndex);
        uiController!.tutorialHandObj?.SetActive(currentLevel == 0);
        // The chosen set goes live under the cover, which comes off a few frames later: by then its still meshes are
        // merged and uploaded and the level's garbage is swept, so the first frame seen is an ordinary one.
        yield return null;
        LevelGarbage.Settle(Runtime);
        // Counts from 1 because the yield before the sweep was the first frame; with RevealFrames
        // at 3, two more follow.
        for (int i = 1; i < RevealFrames; i++) yield return null;
        uiController.ShowLoading(false);
    }

    /// <summary>Frames the cover stays up once the level is wired.</summary>
    public const int RevealFrames = 3;

    public int GetUniqueValue(int lastPlayedVal) => Choice().GetUniqueValue(lastPlayedVal);

    /// <summary>Three template scenes of five play sets each.</summary>
    LevelChoice Choice() => new(Runtime, LevelScenePrefix, currentAvailLevels, startTemplateLevel, LevelScenes.Count - 1,
        (_, set) => set >= 0 && set <= 4);

    /// <summary>
    /// Settles a level in which both cars arrived, whether won or lost: the player needs strictly
    /// more votes, so a tie is a loss. DrawManagerScript calls it one second after the second
    /// arrival.
    /// </summary>
    public void OnLevelSuccess()
    {
        if (isResultShown) return;
        var lm = levelManager!;
        int p = lm.playerScore, e = lm.enemyScore;
        isResultShown = true;
        lm.playerFaceUI?.SetActive(false);
        var hub = MyPluginManager.instance;
        bool win = p > e;
        if (win)
        {
            if (hub != null) hub.contWinCount = MathX.AddSaturated(hub.contWinCount, 1);
            // The winning margin is paid in coins on top of diamonds picked up on the way: 30
            // votes to 22 adds 8. The sum saturates so a huge balance can't wrap to a negative
            // one.
            diamondsCollected = MathX.AddSaturated(diamondsCollected, p - e);
            totalDiamonds = MathX.AddSaturated(totalDiamonds, p - e);
            CoinsChanged?.Invoke(p - e, "win");
        }
        else if (hub != null) hub.contLoseCount = MathX.AddSaturated(hub.contLoseCount, 1);
        Persist(s => s.SavePrefsCoins(totalDiamonds));
        uiController!.UpdateLevelDiamonds(diamondsCollected);
        uiController.ShowVotesCounting(p, e, totalDiamonds);
        // A loss reports the player's share of the rival's votes, rounded up: 1 to 3 gives 34, and
        // a tie gives 100. The e == 0 case avoids dividing by zero, and the cast to double avoids
        // whole-number division.
        int progress = win ? 100 : e == 0 ? 0 : (int)Math.Ceiling((double)p / e * 100.0);
        hub?.SendAppMetricaLevelFinish(currentLevel, win ? "win" : "lose", lm.StopLevelTime(), progress);
        if (win)
        {
            // Raised after the finish report, which has to carry the level just played. A loss
            // leaves both the number and the stored record as they are.
            currentLevel = MathX.AddSaturated(currentLevel, 1);
            Runtime.Prefs.SetString(RecordKey, "");
            MetaControllerScript.Instance?.SettleFillUp();
        }
        Persist(s => s.SaveCurLevel(currentLevel));
        // Comes last, so listeners find the coins and level already saved and the vote count on
        // screen.
        ResultDecided?.Invoke(win ? "win" : "lose");
    }

    /// <summary>
    /// Called when the manager's countdown for the player reaches zero. No votes are compared and
    /// the level number stays, but diamonds already collected are kept.
    /// </summary>
    public void OnLevelFailed()
    {
        if (isResultShown) return;
        isResultShown = true;
        var hub = MyPluginManager.instance;
        if (hub != null) hub.contLoseCount += 1;
        Persist(s => s.SavePrefsCoins(totalDiamonds));
        uiController!.ShowLevelFailed();
        hub?.SendAppMetricaLevelFinish(currentLevel, "lose", levelManager?.StopLevelTime() ?? 0, 0);
        ResultDecided?.Invoke("crash");
    }

    /// <summary>
    /// Moves saved progress on by one and drops the record; the scene in play is left running and
    /// no result is raised.
    /// </summary>
    public void SkipLevel()
    {
        currentLevel = MathX.AddSaturated(currentLevel, 1);
        Runtime.Prefs.SetString(RecordKey, "");
        Persist(s => s.SaveCurLevel(currentLevel));
    }

    public void IncrementDiamondCount()
    {
        diamondsCollected = MathX.AddSaturated(diamondsCollected, 1);
        totalDiamonds = MathX.AddSaturated(totalDiamonds, 1);
        CoinsChanged?.Invoke(1, "diamond");
        Persist(s => s.SavePrefsCoins(totalDiamonds));
        uiController?.UpdateTotalDiamonds(totalDiamonds);
    }

    public void AddCoins(int coinsToAdd)
    {
        totalDiamonds = MathX.AddSaturated(totalDiamonds, coinsToAdd);
        CoinsChanged?.Invoke(coinsToAdd, "store add");
        Persist(s => s.SavePrefsCoins(totalDiamonds));
        uiController?.UpdateTotalDiamonds(totalDiamonds);
    }

    public void ReduceCoinCount(int coinsToReduce)
    {
        // The balance stops at zero: a charge of 8 against 5 coins leaves 0.
        totalDiamonds = Math.Max(0, MathX.AddSaturated(totalDiamonds, -coinsToReduce));
        CoinsChanged?.Invoke(-coinsToReduce, "store charge");
        Persist(s => s.SavePrefsCoins(totalDiamonds));
        uiController?.UpdateTotalDiamonds(totalDiamonds);
    }

    /// <summary>
    /// Answers from the save, with the balance in memory as the fallback handed to the guard. Awake
    /// also registers it as the store's source for the balance.
    /// </summary>
    public int GetCoinCount() => Read(s => s.GetPrefsCoins(), totalDiamonds);
    public int GetCurrentUnlockPercentage() => Read(s => s.GetPrefsUnlockPercentage(), 0);
    public void SaveCurrentUnlockPercentage(int currUnlockPercentage) =>
        Persist(s => s.SaveUnlockPercentageValue(currUnlockPercentage.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    public string GetUnlockedCharacters() => Read(s => s.GetPrefsUnlockedCharsValue(), "0,");
    public void UpdateUnlockCharacters(string unlockCharString) => Persist(s => s.SaveUnlockedCharsValue(unlockCharString));

    void Persist(Action<PrefsStateSaver> write) => saves!.Write(write);

    T Read<T>(Func<PrefsStateSaver, T> read, T fallback) => saves!.Read(read, fallback);

    public void SetCurrentCharacter(int currentCharIndex)
    {
        // Set first because both refreshes below read the index back through
        // TempGetCurrentCharacterIndex. Before the level is wired there are no cars to update;
        // InitSetIndex gives them this character later.
        currentCharacterIndex = currentCharIndex;
        Persist(s => s.SaveCurrentCharsValue(currentCharIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        SetResultCharacter();
        levelManager?.UpdatePlayerCharacters();
    }

    /// <summary>
    /// Turns the stored index into one within 0 to maxCharacterIndex without changing what is
    /// stored; the cars and the result figures both use it.
    /// </summary>
    public int TempGetCurrentCharacterIndex()
    {
        // A damaged save may hold a negative index; indexing the figures with it would stall the level's start.
        if (currentCharacterIndex < 0) return 0;
        // With a maximum of 7, indexes 0 to 7 pass unchanged and larger ones take the remainder by
        // 7: 8 gives 1 and 14 gives 0.
        if (currentCharacterIndex <= maxCharacterIndex) return currentCharacterIndex;
        // Folding by zero would throw; with a single figure every index shows it.
        return maxCharacterIndex <= 0 ? 0 : currentCharacterIndex % maxCharacterIndex;
    }

    public void SetResultCharacter()
    {
        var ui = uiController;
        if (ui == null) return;
        int k = TempGetCurrentCharacterIndex();
        // Hides the figures of both sides before showing one, so the previous character doesn't
        // stay on screen. The two arrays may be shorter than the character range or hold empty
        // slots, hence the length and null checks.
        for (int i = 0; i <= maxCharacterIndex; i++)
        {
            if (i < ui.enemyResultAnimator.Length) ui.enemyResultAnimator[i]?.SceneObject.SetActive(false);
            if (i < ui.heroResultAnimator.Length) ui.heroResultAnimator[i]?.SceneObject.SetActive(false);
        }
        if (k < ui.enemyResultAnimator.Length) ui.enemyResultAnimator[k]?.SceneObject.SetActive(true);
        if (k < ui.heroResultAnimator.Length) ui.heroResultAnimator[k]?.SceneObject.SetActive(true);
    }
}
