/*
 * Plays the game scene without a window for 200 frames, then prints which groups of objects hold
 * the most mesh triangles.
 */
using BallotRoad.Election;
using BallotRoad.Platform;
namespace BallotRoad.Bench.Report;
public static class TriCount
{
    public static int Run(string[] args)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Data = new DataFolder(GameProcess.TempDir("tri")), Seed = 7, Headless = true });
        GameApp.Install(host.Runtime, ElectionMode.Mode);
        host.Runtime.Scenes.LoadNow(GameApp.GameScene);
        host.RunFrames(200);
        var groups = new Dictionary<string, (int tris, int count)>();
        foreach (var s in host.Runtime.Scenes.Loaded)
            foreach (var o in s.AllObjects())
            {
                var r = o.GetBehaviour<MeshRenderer>();
                // A mesh shared by several renderers counts once for each of them.
                if (r == null || !o.ActiveInHierarchy || !r.Visible || r.Mesh == null) continue;
                var t = o.Transform; var names = new List<string>();
                while (t != null) { names.Add(t.SceneObject.Name); t = t.Parent; }
                // The walk went from the object up to its root; reversed, Take(3) keeps the top
                // three levels, so A/B/C/D in scene S counts under S/A/B/C.
                names.Reverse();
                string key = s.Name + "/" + string.Join("/", names.Take(3));
                // A new key leaves g at (0, 0), so the sum below needs no special case.
                groups.TryGetValue(key, out var g);
                groups[key] = (g.tris + r.Mesh.TriangleCount, g.count + 1);
            }
        foreach (var kv in groups.OrderByDescending(k => k.Value.tris).Take(30)) Console.WriteLine($"{kv.Value.tris,8} {kv.Value.count,5} {kv.Key}");
        // The total covers all groups, not just the thirty printed.
        Console.WriteLine($"total {groups.Values.Sum(g => g.tris)} tris in {groups.Values.Sum(g => g.count)} renderers");
        return 0;
    }
}
