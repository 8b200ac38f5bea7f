using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Election;

/// <summary>
/// Builds an election level scene from its content: its own camera and light, the scenery, the draw manager with the
/// player's road and both car templates, the rival-road authoring tool, the level's widgets (the face badge and the
/// name tags over the cars) and the five play sets, all inactive until the game's wiring activates one.
/// </summary>
public static class LevelSceneBuilder
{
    public static readonly Vector3 DefaultCamFinish = new(0, 26f, 24f);

    public static void Build(Scene scene, LevelContent content)
    {
        var theme = LevelTheme.Of(content.Decoration.Theme);

        // The level's own view, so it can be looked at alone; the game's wiring switches both off.
        var camObj = scene.CreateObject("Level Camera").At(LevelFrame.CameraPosition, LevelFrame.CameraEuler);
        var cam = camObj.AddBehaviour<Camera>();
        cam.FieldOfView = LevelFrame.CameraFieldOfView;
        cam.ClearColor = theme.Sky;
        cam.Depth = -10;
        var lightObj = scene.CreateObject("Level Light").At(Vector3.Zero, new Vector3(55, -35, 0));
        lightObj.AddBehaviour<Light>();

        LevelDecoration.BuildWorld(scene, theme, content.Decoration);
        var camFinish = scene.CreateObject("Cam Finish");
        camFinish.Tag = "cam_finish";
        camFinish.Transform.Position = content.CamFinish is [var cx, var cy, var cz] ? new Vector3(cx, cy, cz) : DefaultCamFinish;

        var crashFx = LevelTemplates.CrashEffect();
        var managerObj = scene.CreateObject("Draw Manager");
        var manager = managerObj.AddBehaviour<DrawManagerScript>();
        manager.myCam = camObj;
        manager.myLight = lightObj;
        manager.playerCarPrefab = LevelTemplates.PlayerCar(content.PlayerSpeed, crashFx);
        manager.enemyCarPrefab = LevelTemplates.EnemyCar(content.PlaySets![0].Enemy!.Speed);
        manager.playerSpeed = content.PlayerSpeed;
        manager.drawLayer = Layers.Mask(GameLayers.Ground);
        (manager.pathCreator, manager.roadMeshCreator) = LevelTemplates.PlayerRoad(scene);
        var authoring = scene.CreateObject("Enemy Path Creator").AddBehaviour<EnemyPathCreator>();
        authoring.drawLayer = Layers.Mask(GameLayers.Ground);
        manager.enemyPathCreator = authoring;
        BuildWidgets(scene, manager);

        var sets = new SceneObject[content.PlaySets.Count];
        var fills = new Action?[sets.Length];
        var hints = new List<SceneObject>();
        for (int i = 0; i < sets.Length; i++)
        {
            sets[i] = scene.CreateObject($"Play Set {i}");
            hints.AddRange(BuildSet(sets[i], content.PlaySets[i], content, theme, manager, out fills[i]));
            // Nothing in a set may run before it is chosen: the goal zone registers itself when it starts.
            sets[i].SetActive(false);
        }
        manager.playSets = sets;
        manager.setContent = fills;
        manager.startAnimObject = hints.ToArray();
        // A rehearsal builds everything, so the code and shared meshes of a set's content are ready for the real load.
        if (scene.IsUnloaded)
            for (int i = 0; i < sets.Length; i++) manager.FillSet(i);
    }

    static Vector3 Ground(float x, float z) => new(x, LevelFrame.GroundTop, z);

    /// <summary>Builds a set's frame (platforms, start, goal, placeholders, rival finish) and hands back in
    /// <paramref name="fill"/> the rest, which adds the set's last children when the set is chosen.</summary>
    static SceneObject[] BuildSet(SceneObject set, LevelContent.PlaySetData data, LevelContent content, LevelTheme theme, DrawManagerScript manager, out Action fill)
    {
        var t = set.Transform;
        for (int g = 0; g < data.Ground!.Count; g++) LevelDecoration.Platform(t, data.Ground[g], theme, g);

        var start = Ground(data.Start!.X, data.Start.Z);
        var goal = Ground(data.Goal!.X, data.Goal.Z);
        var (_, hints) = LevelTemplates.StartMarker(t, start, goal);
        LevelTemplates.GoalZone(t, goal, manager);
        LevelTemplates.PlayerPlaceholder(t, new Vector3(start.X, DrawManagerScript.DrawHeight, start.Z), data.Start.Yaw);

        var e = data.Enemy!;
        var road = e.Road!.Select(q => new Vector3(q[0], EnemyPathCreator.DrawHeight, q[1])).ToList();
        var enemyRoad = LevelTemplates.EnemyRoad(t);
        var heading = road[1] - road[0];
        LevelTemplates.EnemyPlaceholder(t, road[0], MathF.Atan2(heading.X, heading.Z) * MathX.Rad2Deg, e.Speed);
        LevelTemplates.EnemyFinish(t, Ground(e.Finish!.X, e.Finish.Z));

        fill = () =>
        {
            LevelTemplates.LayEnemyRoad(enemyRoad, road);
            var colours = LevelTemplates.VoteColours();
            foreach (var v in data.Votes ?? new()) LevelTemplates.Vote(t, Ground(v.X, v.Z), v.Worth, content.Votes, colours);
            foreach (var d in data.Diamonds ?? new()) LevelTemplates.Diamond(t, Ground(d.X, d.Z));

            var crowdObj = SceneObject.Create("Crowd", set);
            var animators = new List<Animator>();
            foreach (var s in data.Crowd ?? new())
            {
                bool onPlatform = data.Ground.Any(p => p.Contains(s.X, s.Z));
                float y = onPlatform ? LevelFrame.GroundTop : LevelDecoration.ShoreTop;
                animators.Add(LevelTemplates.Spectator(crowdObj.Transform, new Vector3(s.X, y, s.Z), s.Yaw, s.Side, s.Look));
            }
            var crowd = crowdObj.AddBehaviour<ElectionCrowdManager>();
            crowd.crowdAnimators = animators.ToArray();
            crowd.animNames = LevelTemplates.CrowdAnimations;
        };
        return hints;
    }

    /// <summary>
    /// The level's widgets: a tag riding over each car, the player's with its portrait (the face widget the flow hides
    /// at a crash, at the vote count and while the store is open) and "YOU", the rival's with its portrait and name.
    /// They sit between the HUD's top bar and its bottom band, over the cars, so they take no room of the HUD's own.
    /// </summary>
    static void BuildWidgets(Scene scene, DrawManagerScript manager)
    {
        var canvas = Canvas.Create(scene, "Level Canvas", sortOrder: -5);
        var (player, playerFace) = CarTag(canvas.Transform, "Player Tag", rival: false, CarModels.PlayerColor, "YOU");
        manager.playerUI = player;
        manager.playerFaceUI = playerFace;
        manager.enemyUI = CarTag(canvas.Transform, "Enemy Tag", rival: true, CarModels.EnemyColor, null).Follower;
        RivalEmoji(manager);
        MenuHand(canvas.Transform, manager);
        manager.enemyUI.GetBehaviour<CharacterTag>()!.other = player.GetBehaviour<CharacterTag>();
        // Above the player's tag, so it points at the car it asks for.
        var hint = Label.Create(player.Transform, "Miss Hint", DrawManagerScript.MissHintText, 44, Color.White);
        hint.Rect.Place(new Vector2(0.5f), new Vector2(0, 96), new Vector2(520, 64));
        hint.Outlined(4f, new Color(0, 0, 0, 0.55f));
        hint.SceneObject.AddBehaviour<HudPulse>().amplitude = 0.06f;
        hint.SceneObject.SetActive(false);
        manager.missHint = hint.SceneObject;
    }

    static (UiFollower Follower, SceneObject Face) CarTag(Transform canvas, string name, bool rival, Color colour, string? fixedName)
    {
        var holder = UiRect.Create(canvas, name);
        holder.Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var follower = holder.SceneObject.AddBehaviour<UiFollower>();
        // Sized with the HUD, so a wide window's tags stay as small as its strip and buttons.
        holder.SceneObject.AddBehaviour<HudFit>();
        float width = rival ? 300 : 200;
        var pill = Image.Create(holder.Transform, "Pill", colour).Rounded(38);
        pill.RaycastTarget = false;
        pill.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 76));
        var ring = Image.Create(pill.Transform, "Face", Color.White, Sprites.Circle);
        ring.RaycastTarget = false;
        ring.Rect.Place(new Vector2(0, 0.5f), new Vector2(-14, 0), new Vector2(96, 96), new Vector2(0, 0.5f));
        var face = Image.Create(ring.Transform, "Portrait", Color.White);
        face.RaycastTarget = false;
        face.Rect.Fill(6, 6, 6, 6);
        var label = Label.Create(pill.Transform, "Name", fixedName ?? "", 40, Color.White);
        label.Rect.Fill(88, 4, 14, 4);
        label.AutoSize = true;
        label.MinFontSize = 20;
        label.Outlined(2.5f, new Color(0, 0, 0, 0.35f));
        var tag = holder.SceneObject.AddBehaviour<CharacterTag>();
        tag.rival = rival;
        tag.portrait = face;
        tag.nameLabel = label;
        tag.fixedName = fixedName;
        tag.follower = follower;
        tag.visual = pill.SceneObject;
        pill.SceneObject.SetActive(false);
        return (follower, ring.SceneObject);
    }

    /// <summary>The rival's emoji, over its tag, shown as the rival takes votes.</summary>
    static void RivalEmoji(DrawManagerScript manager)
    {
        var holder = manager.enemyUI!.Transform;
        var emoji = Image.Create(holder, "Rival Emoji", Color.White);
        emoji.RaycastTarget = false;
        emoji.PreserveAspect = true;
        emoji.Rect.Place(new Vector2(0.5f), new Vector2(0, 130), new Vector2(110, 110));
        var manager2 = emoji.SceneObject.AddBehaviour<EnemyEmojiManager>();
        manager2.emojiImg = emoji;
        manager2.emojiSprites = HudPictures.Emojis;
        emoji.SceneObject.AddBehaviour<HudPulse>().amplitude = 0.08f;
        emoji.SceneObject.SetActive(false);
        var cue = holder.SceneObject.AddBehaviour<RivalEmojiCue>();
        cue.manager = manager;
        cue.emoji = emoji.SceneObject;
    }

    /// <summary>On the home screen after the first level, a hand under the player's car shows where to press.</summary>
    static void MenuHand(Transform canvas, DrawManagerScript manager)
    {
        var root = UiRect.Create(canvas, "Menu Hand Holder");
        root.Fill();
        var hand = Image.Create(root.Transform, "Menu Hand", Color.White, Icons.Hand);
        hand.RaycastTarget = false;
        hand.PreserveAspect = true;
        // The fingertip is the point the controller places.
        hand.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(150, 150), new Vector2(0.41f, 0.94f));
        hand.SceneObject.AddBehaviour<HudFit>();
        manager.menuHand = hand.SceneObject.AddBehaviour<MenuHandController>();
        var show = root.SceneObject.AddBehaviour<MenuHandShow>();
        show.hand = hand;
    }
}
