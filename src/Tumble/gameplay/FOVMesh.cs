using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The area the followed object can see: a fan of rays cast around it every frame, each stopped by the first
/// collider of the chosen layers, drawn as one mesh in world coordinates.
/// </summary>
public sealed class FOVMesh : Behaviour
{
    public GameObject? playerObject;
    public float range = 3;
    /// <summary>Degrees between two rays; a value that does not divide 360 is lowered to the nearest one that does.</summary>
    public int levelOfDetails = 1;
    /// <summary>Layer masks (bits) whose colliders stop the rays.</summary>
    public List<int> layerMask = new();
    public Vector3 direction;
    public int index;
    public int triIndex;
    public int lod = 1;
    public float width;
    public GameObject? go;
    public GameObject? pGo;
    public Mesh? mesh;
    public Vector2 worldPos;
    public Vector2[] verts = [];
    public int[] tris = [];
    public Vector2[] uvs = [];
    public GameObject? didHit;
    public int mask;
    public Color color = new(1, 1, 1, 0.18f);

    private MeshRenderer? _renderer;

    /// <summary>The number of rays, one per <see cref="lod"/> degrees.</summary>
    public int RayCount => 360 / lod;

    protected override void Start()
    {
        go = GameObject;
        pGo = playerObject;
        mesh = new Mesh { Name = "FOV" };
        _renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        _renderer.mesh = mesh;
        _renderer.verticesInWorldSpace = true;
        _renderer.color = color;
        lod = FitLod(levelOfDetails);
        if (lod != levelOfDetails)
            Log.Warning("FOVMesh " + Transform.HierarchyPath + ": " + levelOfDetails + " degrees between rays does not divide 360; using " + lod);
        width = range;
        int n = RayCount;
        verts = new Vector2[n + 1];
        tris = new int[3 * n];
        uvs = new Vector2[n + 1];
        mask = 0;
        foreach (var m in layerMask) mask |= m;
    }

    /// <summary>The largest divisor of 360 not above <paramref name="requested"/>, within 1 to 360.</summary>
    public static int FitLod(int requested)
    {
        int d = Math.Clamp(requested, 1, 360);
        while (360 % d != 0) d--;
        return d;
    }

    protected override void LateUpdate()
    {
        if (mesh is null) return;
        if (!pGo.IsAlive() || pGo!.Retired)
        {
            pGo = Game.Player.IsAlive() ? Game.Player!.GameObject : null;
            if (pGo is null) return;
        }
        Transform.Position = pGo!.Transform.Position;
        index = 0;
        triIndex = 0;
        worldPos = pGo.Transform.Position;
        verts[index++] = worldPos;
        for (int f = 0; f < 360; f += lod)
        {
            float a = f * MathF.PI / 180f;
            var d = new Vector2(MathF.Sin(a), MathF.Cos(a)) * width;
            var along = width > 0 ? d / width : Vector2.UnitY;
            verts[index++] = mask != 0 && Physics.Raycast(worldPos, along, width, out var hit, mask) ? hit.Point : worldPos + d;
        }
        int n = RayCount;
        for (int i = 1; i < n; i++)
        {
            tris[triIndex++] = 0;
            tris[triIndex++] = i;
            tris[triIndex++] = i + 1;
        }
        tris[triIndex++] = 0;
        tris[triIndex++] = n;
        tris[triIndex++] = 1;
        for (int i = 0; i < verts.Length; i++) uvs[i] = verts[i];
        mesh.Clear();
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris);
    }
}
