using System.Numerics;
using BallotRoad.Election;
using BallotRoad.Frame;
using BallotRoad.Sandbox;
using Platform;

namespace BallotRoad.Tests.Frame;

/// <summary>
/// A headless world that plays the real game scene ("GameScene" from <see cref="ElectionMode.BuildGameSceneParts"/>)
/// over the sandbox's stand-in level scenes, and keeps hold of the parts of the scene loaded last, reloads included.
/// </summary>
public sealed class GameSceneWorld : IDisposable
{
    public GameSceneWorld(Action<TestWorld>? beforeLoad = null, int width = 540, int height = 960, bool? backgroundWrites = null)
    {
        World = new TestWorld(width: width, height: height, backgroundWrites: backgroundWrites);
        var scenes = World.Runtime.Scenes;
        for (int i = 0; i < 3; i++) scenes.Register(ElectionGameController.LevelScenePrefix + i, HudSandbox.BuildStandInLevel);
        scenes.Register(GameApp.GameScene, s =>
        {
            (Controller, Hud, Sfx) = ElectionMode.BuildGameSceneParts(s);
            Loads++;
        });
        beforeLoad?.Invoke(World);
        scenes.LoadNow(GameApp.GameScene);
    }

    public TestWorld World { get; }
    public GameRuntime Runtime => World.Runtime;
    public ScriptedInput Input => World.Input;
    public ElectionGameController Controller { get; private set; } = null!;
    public HudBuilder.Hud Hud { get; private set; } = null!;
    public SFXManager Sfx { get; private set; } = null!;
    public UIController Ui => Hud.Ui;
    /// <summary>How many times the game scene was built.</summary>
    public int Loads { get; private set; }
    public float Now => Runtime.Time.Time;

    /// <summary>Past the level's wiring: the loading cover is down and the home screen is up.</summary>
    public GameSceneWorld Wired()
    {
        World.Seconds(1.6f);
        Assert.False(Ui.PanelLoading!.ActiveSelf, "the level was not wired");
        return this;
    }

    public void Seconds(float s) => World.Seconds(s);
    public void Frames(int n = 1) => World.Frames(n);

    /// <summary>Clicks at the centre of a widget, as a mouse would: press and release in one frame.</summary>
    public void Click(Selectable widget)
    {
        Input.Tap(widget.ScreenCenter);
        World.Frames(1);
    }

    /// <summary>Screen points over the inner part of the level frame's playable area, where the player draws.</summary>
    public IEnumerable<Vector2> PlayPoints(int across = 7, int along = 9, float inner = 0.85f)
    {
        float midZ = (LevelFrame.NearZ + LevelFrame.FarZ) / 2, halfZ = (LevelFrame.FarZ - LevelFrame.NearZ) / 2;
        for (int i = 0; i < across; i++)
            for (int j = 0; j < along; j++)
            {
                float x = (i / (across - 1f) * 2 - 1) * LevelFrame.HalfWidth * inner;
                float z = midZ + (j / (along - 1f) * 2 - 1) * halfZ * inner;
                yield return World.ScreenOf(new Vector3(x, LevelFrame.GroundTop, z));
            }
    }

    public void Dispose() => World.Dispose();
}
