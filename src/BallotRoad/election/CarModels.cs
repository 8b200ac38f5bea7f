using System.Numerics;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Election;

/// <summary>The two cars, drawn in code: a rounded toy car in the side's colour with one seated driver per character.</summary>
public static class CarModels
{
    public static readonly Color PlayerColor = Color.FromHex(0x2F7BF0);
    public static readonly Color EnemyColor = Color.FromHex(0xE5383B);

    static readonly Lazy<Mesh> Body = new(() => MeshBuilders.RoundedBox(new Vector3(1.5f, 0.55f, 2.5f), 0.22f));
    static readonly Lazy<Mesh> Hood = new(() => MeshBuilders.RoundedBox(new Vector3(1.3f, 0.3f, 0.9f), 0.14f));
    static readonly Lazy<Mesh> Wheel = new(() => Primitives.Cylinder(0.32f, 0.26f, 20));
    static readonly Lazy<Mesh> Hub = new(() => Primitives.Cylinder(0.14f, 0.28f, 12));
    static readonly Lazy<Mesh> Lamp = new(() => Primitives.Sphere(0.11f, 12, 8));
    static readonly Lazy<Mesh> Pole = new(() => Primitives.Cylinder(0.03f, 0.9f, 8));
    static readonly Lazy<Mesh> Flag = new(() => Primitives.Box(new Vector3(0.02f, 0.32f, 0.5f)));

    /// <summary>
    /// Builds the car under <paramref name="root"/> (pivot at the road surface, facing +z) and returns one driver object
    /// per character, in catalogue order, all hidden but the first.
    /// </summary>
    public static SceneObject[] Build(SceneObject root, bool enemy)
    {
        var paint = new Material(enemy ? EnemyColor : PlayerColor) { Name = "paint" };
        var trim = new Material(Color.FromHex(0xF7F7F2)) { Name = "trim" };
        var tyre = new Material(Color.FromHex(0x24242A)) { Name = "tyre" };
        var hub = new Material(Color.FromHex(0xC9CED6)) { Name = "hub" };
        var glow = new Material(Color.FromHex(0xFFF3B0)) { Name = "lamp", Lit = false, Emission = 0.6f };

        var model = SceneObject.Create("model", root);
        model.AddPart("body", Body.Value, paint, new Vector3(0, 0.55f, 0));
        model.AddPart("hood", Hood.Value, paint, new Vector3(0, 0.85f, 0.65f));
        model.AddPart("stripe", Primitives.UnitCube, trim, new Vector3(0, 0.84f, 0.1f), new Vector3(0.32f, 0.02f, 2.3f));
        foreach (var x in new[] { -0.78f, 0.78f })
            foreach (var z in new[] { -0.82f, 0.82f })
            {
                model.AddPart("wheel", Wheel.Value, tyre, new Vector3(x, 0.32f, z), euler: new Vector3(0, 0, 90));
                model.AddPart("hub", Hub.Value, hub, new Vector3(x, 0.32f, z), euler: new Vector3(0, 0, 90));
            }
        foreach (var x in new[] { -0.45f, 0.45f }) model.AddPart("lamp", Lamp.Value, glow, new Vector3(x, 0.65f, 1.24f));
        // A little campaign flag on the back, in the side's colour.
        model.AddPart("pole", Pole.Value, trim, new Vector3(-0.55f, 1.25f, -1.0f));
        model.AddPart("flag", Flag.Value, paint, new Vector3(-0.55f, 1.52f, -0.8f));

        var drivers = new SceneObject[CharacterCatalog.Count];
        for (int i = 0; i < drivers.Length; i++)
        {
            var look = enemy ? CharacterCatalog.Rival(i) : CharacterCatalog.Hero(i);
            var seat = SceneObject.Create("driver_" + i, model).At(new Vector3(0, 0.2f, -0.35f), scale: new Vector3(0.62f));
            // Only the driver on show is ever built; the car shows one character at a time.
            var figure = seat.AddBehaviour<LazyFigure>();
            figure.look = look;
            figure.seated = true;
            seat.SetActive(i == 0);
            drivers[i] = seat;
        }
        return drivers;
    }
}
