/*
 * Turns a pointer drag into a path and a road mesh. A press runs CreateLine, which opens a line
 * only on the enemy marker; while the pointer is held, Update sends ground points to UpdateLine,
 * and release closes the line through lineDrawOver. ElectionGameController.Ready switches this
 * object off when play starts.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Election;

/// <summary>A level-design tool: before the level starts, a press on the enemy marker and a drag draws the active set's enemy road.</summary>
public sealed class EnemyPathCreator : Behaviour
{
    public const float DrawHeight = 2.3f;

    public bool lineDrawOver = true;
    public List<Vector3> fingerPositions = new();
    public float lineLength;
    public PathCreator? pathCreator;
    public RoadMeshCreator? roadMeshCreator;
    public int drawLayer = Layers.Mask(GameLayers.Ground);

    protected override void Update()
    {
        var cam = Runtime.MainCamera;
        if (cam == null) return;
        if (Input.GetPointerDown()) CreateLine(cam);
        if (Input.GetPointer() && !lineDrawOver)
        {
            var ray = cam.ScreenPointToRay(Input.PointerPosition);
            if (Runtime.Physics.Raycast(ray, out var hit, DrawManagerScript.MaxDrawDistance, drawLayer) && hit.SceneObject.CompareTag("Ground"))
            {
                var p = new Vector3(hit.Point.X, DrawHeight, hit.Point.Z);
                // A line is open only after CreateLine has added its points, so there is a last
                // point to measure from.
                float d = Vector3.Distance(p, fingerPositions[^1]);
                if (d > DrawManagerScript.MinStep) UpdateLine(p, d);
            }
        }
        if (Input.GetPointerUp())
        {
            lineDrawOver = true;
            if (fingerPositions.Count >= 3 && pathCreator != null)
                pathCreator.BezierPath = new BezierPath(fingerPositions, isClosed: false, PathSpace.XYZ);
        }
    }

    void CreateLine(Camera cam)
    {
        fingerPositions.Clear();
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        if (!Runtime.Physics.Raycast(ray, out var hit, float.PositiveInfinity, Layers.DefaultRaycastLayers)) return;
        if (!hit.SceneObject.CompareTag("EnemyGameController")) return;
        var first = new Vector3(hit.Point.X, DrawHeight, hit.Point.Z);
        // The first point goes in twice, so the first drag step brings the count to 3. A press
        // without a drag leaves 2, and release then keeps the existing path.
        fingerPositions.Add(first);
        fingerPositions.Add(first);
        lineDrawOver = false;
        lineLength = 0;
    }

    void UpdateLine(Vector3 p, float distance)
    {
        lineLength += distance;
        fingerPositions.Add(p);
        if (pathCreator != null) pathCreator.BezierPath = new BezierPath(fingerPositions, isClosed: false, PathSpace.XYZ);
        if (roadMeshCreator != null)
        {
            // Tiling grows with the road, 18 units giving 3, so the texture is not stretched as
            // the line gets longer.
            roadMeshCreator.TextureTiling = lineLength / 6f;
            roadMeshCreator.AssignMeshComponents();
            roadMeshCreator.AssignMaterials();
            roadMeshCreator.CreateRoadMesh();
        }
    }
}
