/*
 * Lays out the whole catalogue by index in one pass: a dancing hero with a rival behind, then two
 * cars, then two rows of portraits on a canvas. No behaviour of its own runs afterwards; only the
 * heroes are given an Animator.
 */
using System.Numerics;
using BallotRoad.Election;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Sandbox;

/// <summary>Every character as a figure, a driver and a portrait, for a look at the cast.</summary>
public static class CharacterSandbox
{
    [Sandbox("characters", "the cast: figures, rivals, both cars and portraits")]
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.At(new Vector3(0, 7, -13), new Vector3(22, 0, 0));
        cam.AddBehaviour<Camera>().FieldOfView = 55;
        scene.CreateObject("Sun").At(Vector3.Zero, new Vector3(50, 30, 0)).AddBehaviour<Light>();
        scene.CreateObject("ground").AddPart("grass", Primitives.Plane(60, 60), new Material(Color.FromHex(0x8BD36B)), Vector3.Zero);
        for (int i = 0; i < CharacterCatalog.Count; i++)
        {
            // Centred for eight characters: index 0 stands at -5.25 and index 7 at 5.25. Another
            // count would shift the row off centre.
            float x = (i - 3.5f) * 1.5f;
            var hero = scene.CreateObject("hero" + i).At(new Vector3(x, 0, 2), new Vector3(0, 180, 0));
            CharacterCatalog.BuildFigure(hero, CharacterCatalog.Hero(i));
            var anim = hero.AddBehaviour<Animator>();
            // Seven dances are shared out by remainder, so hero 7 starts again with dance_1.
            anim.Play("dance_" + (i % 7 + 1));
            var rival = scene.CreateObject("rival" + i).At(new Vector3(x, 0, 5), new Vector3(0, 180, 0));
            CharacterCatalog.BuildFigure(rival, CharacterCatalog.Rival(i));
        }
        foreach (var (enemy, x) in new[] { (false, -2.5f), (true, 2.5f) })
        {
            var car = scene.CreateObject(enemy ? "enemy car" : "player car").At(new Vector3(x, 0, -3), new Vector3(0, 200, 0));
            var drivers = CarModels.Build(car, enemy);
            // Leaves one driver visible per car, number 7 for the enemy and 2 for the player; with
            // a shorter array none would show.
            for (int i = 0; i < drivers.Length; i++) drivers[i].SetActive(i == (enemy ? 7 : 2));
        }
        var canvas = Canvas.Create(scene, "UI");
        for (int i = 0; i < CharacterCatalog.Count; i++)
        {
            var img = Image.Create(canvas.Transform, "portrait" + i, Color.White, CharacterCatalog.Portrait(CharacterCatalog.Hero(i)));
            // Steps of 130 leave a gap of 10 between portraits 120 wide; the rival row sits 130
            // lower for the same gap.
            img.Rect.Place(new Vector2(0, 1), new Vector2(70 + i * 130, -90), new Vector2(120, 120));
            var r = Image.Create(canvas.Transform, "rival" + i, Color.White, CharacterCatalog.Portrait(CharacterCatalog.Rival(i), rival: true));
            r.Rect.Place(new Vector2(0, 1), new Vector2(70 + i * 130, -220), new Vector2(120, 120));
        }
    }
}
