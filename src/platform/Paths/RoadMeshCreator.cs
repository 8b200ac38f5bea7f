using System.Buffers;
using System.Numerics;

namespace Platform;

/// <summary>
/// Builds a road along a <see cref="PathCreator"/>'s current path: a textured top surface on this object's
/// <see cref="MeshRenderer"/>, and the two side walls, the underside and the end caps on a child named
/// <see cref="UndersideName"/> with a plain material. The texture's v runs along the road and reaches
/// <see cref="TextureTiling"/> at its end, so the picture repeats that many times over the road's length.
/// Meshes are in this object's local space; a rebuild takes time linear in the path's vertices.
/// </summary>
public sealed class RoadMeshCreator : Behaviour
{
    public const string UndersideName = "Road Underside";

    /// <summary>The path to follow; when null, the <see cref="PathCreator"/> on this object.</summary>
    public PathCreator? PathCreator;
    public float RoadWidth = 2.5f;
    public float Thickness = 0.15f;
    /// <summary>Keep the surface level across its width and its normals straight up, whatever the path's slope.</summary>
    public bool FlattenSurface = true;
    /// <summary>How many times the road picture repeats along the whole road.</summary>
    public float TextureTiling = 1f;
    /// <summary>The top surface's material; a white material with the generated road picture when null.</summary>
    public Material? RoadMaterial;
    /// <summary>Walls and underside; a dark grey material when null.</summary>
    public Material? UndersideMaterial;
    /// <summary>Rebuild by itself whenever the path changes.</summary>
    public bool AutoUpdate;

    MeshRenderer? _renderer, _undersideRenderer;
    Mesh? _mesh, _undersideMesh;
    PathCreator? _listeningTo;

    public Mesh? RoadMesh => _mesh;
    public Mesh? UndersideMesh => _undersideMesh;
    public MeshRenderer? RoadRenderer => _renderer;
    public MeshRenderer? UndersideRenderer => _undersideRenderer;

    protected internal override void OnEnable()
    {
        if (!AutoUpdate || ResolvePath() is not { } pc) return;
        _listeningTo = pc;
        pc.PathUpdated += CreateRoadMesh;
    }

    protected internal override void OnDisable()
    {
        if (_listeningTo != null) _listeningTo.PathUpdated -= CreateRoadMesh;
        _listeningTo = null;
    }

    protected internal override void OnCloned(Behaviour original)
    {
        // The copied renderers still point at the original's meshes; a copy gets meshes of its own on its first build.
        _mesh = _undersideMesh = null;
        _listeningTo = null;
    }

    /// <summary>Makes sure the renderers and meshes exist: this object's renderer and the underside child's.</summary>
    public void AssignMeshComponents()
    {
        _renderer ??= GetBehaviour<MeshRenderer>() ?? SceneObject.AddBehaviour<MeshRenderer>();
        if (_undersideRenderer == null || _undersideRenderer.IsDestroyed)
        {
            var child = Transform.Find(UndersideName)?.SceneObject ?? SceneObject.Create(UndersideName, SceneObject);
            child.Layer = SceneObject.Layer;
            _undersideRenderer = child.GetBehaviour<MeshRenderer>() ?? child.AddBehaviour<MeshRenderer>();
        }
        _mesh ??= new Mesh { Name = "Road" };
        _undersideMesh ??= new Mesh { Name = "Road underside" };
        _renderer.Mesh = _mesh;
        _undersideRenderer.Mesh = _undersideMesh;
    }

    /// <summary>Puts the road materials on the renderers, making the default ones when none are set.</summary>
    public void AssignMaterials()
    {
        if (_renderer == null || _undersideRenderer == null) AssignMeshComponents();
        RoadMaterial ??= new Material(Color.White, RoadTexture.Shared) { Name = "Road" };
        UndersideMaterial ??= new Material(new Color(0.24f, 0.25f, 0.28f)) { Name = "Road underside" };
        _renderer!.Material = RoadMaterial;
        _undersideRenderer!.Material = UndersideMaterial;
    }

    /// <summary>Rebuilds both meshes along the current path; with no path (or a single point) they are emptied.</summary>
    public void CreateRoadMesh()
    {
        if (_renderer == null || _undersideRenderer == null || _mesh == null || _undersideMesh == null) AssignMeshComponents();
        if (_renderer!.Material == null) AssignMaterials();
        var pc = ResolvePath();
        if (pc is not { HasPath: true } || pc.Path.Count < 2)
        {
            _mesh!.Set([], []);
            _undersideMesh!.Set([], []);
            return;
        }
        Build(pc.Path);
    }

    /// <summary>Components, materials and mesh in one call, in the order the road needs them.</summary>
    public void Rebuild()
    {
        AssignMeshComponents();
        AssignMaterials();
        CreateRoadMesh();
    }

    PathCreator? ResolvePath() => PathCreator ?? (IsAttached ? GetBehaviour<PathCreator>() : null);

    void Build(VertexPath path)
    {
        int rows = path.IsClosed ? path.Count + 1 : path.Count;
        // Corners of each cross-section, in local space: top left, top right, bottom left, bottom right.
        // Scratch arrays are pooled: a drawn road is rebuilt at every point the finger adds.
        var pool = ArrayPool<Vector3>.Shared;
        var tl = pool.Rent(rows); var tr = pool.Rent(rows); var bl = pool.Rent(rows); var br = pool.Rent(rows);
        var up = pool.Rent(rows); var side = pool.Rent(rows); var v = ArrayPool<float>.Shared.Rent(rows);
        try { Build(path, rows, tl, tr, bl, br, up, side, v); }
        finally
        {
            foreach (var a in new[] { tl, tr, bl, br, up, side }) pool.Return(a);
            ArrayPool<float>.Shared.Return(v);
        }
    }

    void Build(VertexPath path, int rows, Vector3[] tl, Vector3[] tr, Vector3[] bl, Vector3[] br, Vector3[] up, Vector3[] side, float[] v)
    {
        int n = path.Count;
        bool closed = path.IsClosed;
        float half = MathF.Max(0, RoadWidth) / 2;
        float thick = MathF.Max(0, Thickness);
        Matrix4x4.Invert(Transform.WorldMatrix, out var toLocal);
        var unrotate = Quaternion.Inverse(Transform.Rotation);
        for (int r = 0; r < rows; r++)
        {
            int i = r % n;
            var p = path.Vertices[i];
            var right = path.RightVectors[i];
            var u = FlattenSurface ? Vector3.UnitY : path.UpVectors[i];
            var down = -u * thick;
            tl[r] = Vector3.Transform(p - right * half, toLocal);
            tr[r] = Vector3.Transform(p + right * half, toLocal);
            bl[r] = Vector3.Transform(p - right * half + down, toLocal);
            br[r] = Vector3.Transform(p + right * half + down, toLocal);
            up[r] = Vector3.Normalize(Vector3.Transform(u, unrotate));
            side[r] = Vector3.Normalize(Vector3.Transform(right, unrotate));
            float along = r == n ? path.Length : path.CumulativeLengthAtEachVertex[i];
            v[r] = path.Length > 0 ? along / path.Length * TextureTiling : 0;
        }

        var top = new MeshParts(rows * 2, (rows - 1) * 6);
        top.Strip(tl, tr, up, v, rows, sign: 1);
        _mesh!.Set(top.Vertices, top.Indices, top.Uvs, top.Normals);

        var under = new MeshParts(rows * 6 + (closed ? 0 : 8), (rows - 1) * 18 + (closed ? 0 : 12));
        under.Strip(tr, br, side, v, rows, sign: 1);
        under.Strip(bl, tl, side, v, rows, sign: -1);
        under.Strip(br, bl, up, v, rows, sign: -1);
        if (!closed)
        {
            var back = -Vector3.Normalize(Vector3.Transform(path.Tangents[0], unrotate));
            var front = Vector3.Normalize(Vector3.Transform(path.Tangents[n - 1], unrotate));
            under.Cap(tl[0], tr[0], br[0], bl[0], back);
            under.Cap(tl[rows - 1], tr[rows - 1], br[rows - 1], bl[rows - 1], front);
        }
        _undersideMesh!.Set(under.Vertices, under.Indices, under.Uvs, under.Normals);
    }

    /// <summary>Fills preallocated mesh arrays. Triangles wind so that <see cref="Mesh.ComputeNormals"/> agrees with the
    /// normals given, the same way as <see cref="Primitives.Plane"/>.</summary>
    sealed class MeshParts(int vertexCount, int indexCount)
    {
        public readonly Vector3[] Vertices = new Vector3[vertexCount];
        public readonly Vector3[] Normals = new Vector3[vertexCount];
        public readonly Vector2[] Uvs = new Vector2[vertexCount];
        public readonly int[] Indices = new int[indexCount];
        int _v, _i;

        /// <summary>A band between two edges running along the road. Its face points along cross(forward, b − a):
        /// the caller orders the edges for that, and <paramref name="sign"/> sets which way the given normals point.</summary>
        public void Strip(Vector3[] a, Vector3[] b, Vector3[] normals, float[] v, int rows, int sign)
        {
            int start = _v;
            for (int r = 0; r < rows; r++)
            {
                var n = normals[r] * sign;
                Vertices[_v] = a[r]; Normals[_v] = n; Uvs[_v++] = new Vector2(0, v[r]);
                Vertices[_v] = b[r]; Normals[_v] = n; Uvs[_v++] = new Vector2(1, v[r]);
            }
            for (int r = 0; r < rows - 1; r++)
            {
                int a0 = start + r * 2, b0 = a0 + 1, a1 = a0 + 2, b1 = a0 + 3;
                Indices[_i++] = a0; Indices[_i++] = b1; Indices[_i++] = b0;
                Indices[_i++] = a0; Indices[_i++] = a1; Indices[_i++] = b1;
            }
        }

        public void Cap(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
        {
            int s = _v;
            Vector3[] q = [p0, p1, p2, p3];
            Vector2[] uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
            for (int k = 0; k < 4; k++) { Vertices[_v] = q[k]; Normals[_v] = normal; Uvs[_v++] = uv[k]; }
            bool flip = Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) < 0;
            int[] order = flip ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3];
            foreach (var o in order) Indices[_i++] = s + o;
        }
    }
}
