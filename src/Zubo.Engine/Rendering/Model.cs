using System.Numerics;

namespace Zubo.Engine.Rendering;

public enum PartShape { Box, Sphere, Cylinder, Capsule, Torus, Cone, Extrusion }

/// <summary>
/// One piece of a model: a primitive shape of a size, placed by an offset and a rotation in its
/// parent part's frame, drawn with a material. A part with a name becomes a movable joint: the
/// renderer gives it a child object of that name, so code can find it, animate it or hang a
/// hat on it. Unnamed parts move with their nearest named ancestor.
/// </summary>
[AuthoredRecord]
public sealed class ModelPart
{
    public string name = "";
    public PartShape shape = PartShape.Box;

    /// <summary>Full extents in x, y, z. Cylinders, cones and capsules stand along y; an extrusion's depth is z.</summary>
    public Vector3 size = Vector3.One;
    public Vector3 offset;

    /// <summary>Euler degrees (z, then x, then y).</summary>
    public Vector3 rotation;
    public Material? material;

    /// <summary>Segments around round shapes; 0 picks a low-poly default.</summary>
    public int segments;

    /// <summary>One normal per face (faceted) instead of smooth shading.</summary>
    public bool flat;

    /// <summary>Top radius of a cylinder relative to its bottom; end thickness of a torus arc relative to its middle.</summary>
    public float taper = 1f;

    /// <summary>Torus: degrees of the ring that exist, centred on −y (a crescent opens upwards).</summary>
    public float arc = 360f;

    /// <summary>Torus: tube diameter.</summary>
    public float thickness = 0.25f;

    /// <summary>Extrusion: the outline in x-y (world units), in order around the shape.</summary>
    public List<Vector2> points = new();

    /// <summary>Extrusion: extra points per edge on a smooth curve through the outline (0 keeps it angular).</summary>
    public int smoothing;

    public List<ModelPart> children = new();

    /// <summary>The part's placement in its parent's frame.</summary>
    public Matrix4x4 LocalMatrix => Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(rotation)) * Matrix4x4.CreateTranslation(offset);
}

/// <summary>A shape built from primitive parts, shared by every renderer that draws it.</summary>
public sealed class Model : Asset
{
    private List<ModelPart> _parts = new();

    [NotAuthored] private ModelGeometry? _geometry;

    public List<ModelPart> Parts => _parts;

    /// <summary>The joints and meshes, built on first use (again after <see cref="Changed"/>).</summary>
    public ModelGeometry Geometry => _geometry ??= ModelGeometry.Build(this);

    /// <summary>Call after editing the parts so the meshes are built again.</summary>
    public void Changed() => _geometry = null;

    /// <summary>Finds a part by name anywhere in the tree.</summary>
    public ModelPart? FindPart(string name)
    {
        foreach (var p in _parts)
        {
            var found = Find(p, name);
            if (found != null) return found;
        }
        return null;
    }

    private static ModelPart? Find(ModelPart part, string name)
    {
        if (part.name == name) return part;
        foreach (var c in part.children)
        {
            var found = Find(c, name);
            if (found != null) return found;
        }
        return null;
    }
}

/// <summary>A joint of a built model: a named part with its rest pose relative to its parent joint.</summary>
public sealed record ModelBone(string Name, int Parent, string Path, Vector3 LocalPosition, Quaternion LocalRotation);

/// <summary>The triangles of one material that move with one joint (−1: the renderer's own object).</summary>
public sealed record ModelSegment(int Bone, int MaterialSlot, MeshData Mesh);

/// <summary>A model turned into joints and meshes: one mesh per joint and material.</summary>
public sealed class ModelGeometry
{
    private ModelGeometry(List<ModelBone> bones, List<ModelSegment> segments, List<Material?> materials, Bounds bounds)
    {
        Bones = bones;
        Segments = segments;
        Materials = materials;
        Bounds = bounds;
    }

    public IReadOnlyList<ModelBone> Bones { get; }
    public IReadOnlyList<ModelSegment> Segments { get; }

    /// <summary>The model's material slots: each distinct part material, in order of first use.</summary>
    public IReadOnlyList<Material?> Materials { get; }

    /// <summary>Box around the model at rest, in the model's frame.</summary>
    public Bounds Bounds { get; }

    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var s in Segments) n += s.Mesh.VertexCount;
            return n;
        }
    }

    public int BoneIndex(string name)
    {
        for (int i = 0; i < Bones.Count; i++)
            if (Bones[i].Name == name) return i;
        return -1;
    }

    public static ModelGeometry Build(Model model)
    {
        var bones = new List<ModelBone>();
        var materials = new List<Material?>();
        var builders = new Dictionary<(int bone, int slot), MeshBuilder>();
        var boneRest = new List<Matrix4x4>();
        foreach (var part in model.Parts) Visit(part, -1, Matrix4x4.Identity, "");

        var segments = new List<ModelSegment>();
        var bounds = Bounds.Empty;
        foreach (var ((bone, slot), builder) in builders)
        {
            if (builder.IsEmpty) continue;
            var mesh = builder.ToMesh();
            segments.Add(new ModelSegment(bone, slot, mesh));
            bounds = bounds.Encapsulate(mesh.Bounds.Transform(bone < 0 ? Matrix4x4.Identity : boneRest[bone]));
        }
        // Stable order: by joint, then material slot.
        segments.Sort((a, b) => a.Bone != b.Bone ? a.Bone.CompareTo(b.Bone) : a.MaterialSlot.CompareTo(b.MaterialSlot));
        return new ModelGeometry(bones, segments, materials, bounds);

        // toBone: from this part's parent frame to the current joint's frame.
        void Visit(ModelPart part, int bone, Matrix4x4 toBone, string bonePath)
        {
            var local = part.LocalMatrix * toBone;
            if (!string.IsNullOrEmpty(part.name))
            {
                Matrix4x4.Decompose(local, out _, out var rot, out var pos);
                string path = bonePath.Length == 0 ? part.name : bonePath + "/" + part.name;
                bones.Add(new ModelBone(part.name, bone, path, pos, rot));
                boneRest.Add(local * (bone < 0 ? Matrix4x4.Identity : boneRest[bone]));
                bone = bones.Count - 1;
                bonePath = path;
                local = Matrix4x4.Identity;
            }
            var shape = PrimitiveShapes.Build(part);
            if (shape.VertexCount > 0)
            {
                int slot = materials.IndexOf(part.material);
                if (slot < 0) { materials.Add(part.material); slot = materials.Count - 1; }
                if (!builders.TryGetValue((bone, slot), out var builder)) builders[(bone, slot)] = builder = new MeshBuilder();
                if (builder.VertexCount + shape.VertexCount > MeshData.MaxVertices)
                    throw new InvalidOperationException($"Model '{model.Name}': too many vertices for one joint and material.");
                builder.Append(shape, local);
            }
            foreach (var child in part.children) Visit(child, bone, local, bonePath);
        }
    }
}
