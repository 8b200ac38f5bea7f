using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Platform;

namespace BallotRoad.Bench;

/// <summary>
/// One rebuild of a drawn road as the game does it for every accepted point: a bezier path through all points, the vertex
/// path, the texture tiling, then the road mesh. The baseline copies the same points into an array in the same run.
/// The Growth column divides each figure by the same method's figure at the next smaller point count: with 4× and 5×
/// more points a linear rebuild grows about 4× and 5×.
/// </summary>
[Config(typeof(GrowthConfig))]
[MemoryDiagnoser]
public class RoadMeshBench
{
    [Params(50, 200, 1000)]
    public int Points;

    List<Vector3> _points = new();
    Vector3[] _copy = [];
    PathCreator _path = null!;
    RoadMeshCreator _road = null!;
    float _length;

    [GlobalSetup]
    public void Setup()
    {
        _points = DrawnRoute(Points);
        _copy = new Vector3[_points.Count];
        _length = 0;
        for (int i = 1; i < _points.Count; i++) _length += Vector3.Distance(_points[i - 1], _points[i]);
        var o = new SceneObject("Road");
        _path = o.AddBehaviour<PathCreator>();
        _road = o.AddBehaviour<RoadMeshCreator>();
        _road.RoadWidth = 3;
    }

    [Benchmark(Baseline = true)]
    public Vector3[] CopyPoints()
    {
        _points.CopyTo(_copy);
        return _copy;
    }

    [Benchmark]
    public Mesh RebuildRoad()
    {
        _path.BezierPath = new BezierPath(_points);
        _road.TextureTiling = _length / 6;
        _road.AssignMeshComponents();
        _road.AssignMaterials();
        _road.CreateRoadMesh();
        return _road.RoadMesh!;
    }

    /// <summary>Points 1.8 apart that wander like a finger does, at the drawing height.</summary>
    static List<Vector3> DrawnRoute(int n)
    {
        var pts = new List<Vector3>(n) { new(0, 2.4f, 0), new(0, 2.4f, 0) };
        var p = pts[0];
        float heading = 0;
        while (pts.Count < n)
        {
            heading += MathF.Sin(pts.Count * 0.3f) * 0.45f;
            p += new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * 1.85f;
            pts.Add(p);
        }
        return pts;
    }

    sealed class GrowthConfig : ManualConfig
    {
        public GrowthConfig() => AddColumn(new GrowthColumn());
    }

    /// <summary>Mean time over the same method's mean at the next smaller parameter value.</summary>
    sealed class GrowthColumn : IColumn
    {
        public string Id => nameof(GrowthColumn);
        public string ColumnName => "Growth";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Mean divided by the same method's mean at the next smaller point count";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            int Count(BenchmarkCase c) => (int)c.Parameters[nameof(Points)];
            var same = summary.BenchmarksCases
                .Where(c => c.Descriptor.Equals(benchmarkCase.Descriptor))
                .OrderBy(Count).ToList();
            int i = same.IndexOf(benchmarkCase);
            if (i <= 0) return "-";
            var now = summary[benchmarkCase]?.ResultStatistics;
            var before = summary[same[i - 1]]?.ResultStatistics;
            if (now == null || before == null || before.Mean <= 0) return "?";
            return $"{now.Mean / before.Mean:0.00}x (points {(double)Count(benchmarkCase) / Count(same[i - 1]):0.#}x)";
        }
    }
}
