using System.Numerics;

namespace Zubo.Engine.Rendering;

/// <summary>
/// Something drawn in the 3D scene with materials. Shared materials are the assets themselves;
/// <see cref="Material"/> and <see cref="Materials"/> give this renderer its own copies the
/// first time they are read, so changing them changes this renderer alone.
/// </summary>
public abstract class Renderer : RenderComponent
{
    /// <summary>Per-slot replacements of the shown materials; a missing or empty entry keeps the default.</summary>
    protected Material?[] _materials = Array.Empty<Material?>();

    // The copies this renderer made for itself, so reading Material again returns the same one.
    private readonly HashSet<Material> _ownCopies = new(ReferenceEqualityComparer.Instance);

    /// <summary>Grows whenever what this renderer draws changes (materials, shape), for caches.</summary>
    public int Version { get; private set; }

    /// <summary>How many material slots the drawn shape has.</summary>
    public abstract int MaterialSlotCount { get; }

    /// <summary>Box around what is drawn, in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The default material of a slot when nothing replaces it.</summary>
    protected abstract Material? DefaultMaterial(int slot);

    public Material? GetSharedMaterial(int slot) =>
        slot < _materials.Length && _materials[slot] != null ? _materials[slot] : DefaultMaterial(slot);

    public void SetSharedMaterial(int slot, Material? material)
    {
        if (slot < 0) return;
        if (slot >= _materials.Length) Array.Resize(ref _materials, Math.Max(slot + 1, MaterialSlotCount));
        _materials[slot] = material;
        Changed();
    }

    /// <summary>The first slot's material (shared).</summary>
    public Material? SharedMaterial
    {
        get => GetSharedMaterial(0);
        set => SetSharedMaterial(0, value);
    }

    public Material?[] SharedMaterials
    {
        get
        {
            var result = new Material?[MaterialSlotCount];
            for (int i = 0; i < result.Length; i++) result[i] = GetSharedMaterial(i);
            return result;
        }
        set
        {
            _materials = (Material?[])value.Clone();
            Changed();
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use.</summary>
    public Material Material
    {
        get => OwnMaterial(0);
        set => SetSharedMaterial(0, value);
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[MaterialSlotCount];
            for (int i = 0; i < result.Length; i++) result[i] = OwnMaterial(i);
            return result;
        }
    }

    private Material OwnMaterial(int slot)
    {
        var current = GetSharedMaterial(slot);
        if (current != null && _ownCopies.Contains(current)) return current;
        var copy = current != null ? new Material(current) { Name = current.Name + " (Instance)" } : new Material { Name = "Default (Instance)" };
        _ownCopies.Add(copy);
        SetSharedMaterial(Math.Max(slot, 0), copy);
        return copy;
    }

    protected void Changed()
    {
        Version++;
        World?.RendererChanged(this);
    }

}

/// <summary>
/// Draws a <see cref="Model"/>. Each named part of the model moves with a child object of the
/// same name (made when missing, posed from the model), so game code and animators move the
/// ape's head by moving its "Head" object. Static renderers are merged with their neighbours of
/// the same material and never expected to move.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Model? _model;
    private bool _static;

    [NotAuthored] private Transform?[] _bones = Array.Empty<Transform?>();

    public Model? Model
    {
        get => _model;
        set
        {
            if (_model == value) return;
            _model = value;
            if (IsAwake) BindBones();
            Changed();
        }
    }

    /// <summary>Merged with nearby static geometry for drawing; it must not move while enabled.</summary>
    public bool IsStatic
    {
        get => _static;
        set
        {
            if (_static == value) return;
            _static = value;
            Changed();
        }
    }

    public override int MaterialSlotCount => _model?.Geometry.Materials.Count ?? 0;

    protected override Material? DefaultMaterial(int slot)
    {
        var slots = _model?.Geometry.Materials;
        return slots != null && slot >= 0 && slot < slots.Count ? slots[slot] : null;
    }

    public override Bounds Bounds
    {
        get
        {
            if (_model == null) return Bounds.Empty;
            var geometry = _model.Geometry;
            var b = Bounds.Empty;
            for (int i = 0; i < geometry.Segments.Count; i++)
            {
                var s = geometry.Segments[i];
                b = b.Encapsulate(s.Mesh.Bounds.Transform(SegmentMatrix(s.Bone)));
            }
            return b;
        }
    }

    /// <summary>The object that carries a named part, searched through the model's joints.</summary>
    public Transform? FindPart(string name)
    {
        if (_model == null) return null;
        if (_bones.Length == 0 && _model.Geometry.Bones.Count > 0) BindBones();
        int i = _model.Geometry.BoneIndex(name);
        return i >= 0 && i < _bones.Length ? _bones[i] : null;
    }

    /// <summary>World matrix of a joint's geometry (−1: this object's own).</summary>
    public Matrix4x4 SegmentMatrix(int bone) =>
        bone >= 0 && bone < _bones.Length && _bones[bone] is { } t ? t.LocalToWorldMatrix : Transform.LocalToWorldMatrix;

    protected override void Awake() => BindBones();

    /// <summary>Finds or makes the child object of every joint and puts it in its rest pose.</summary>
    private void BindBones()
    {
        var bones = _model?.Geometry.Bones;
        if (bones == null || bones.Count == 0)
        {
            _bones = Array.Empty<Transform?>();
            return;
        }
        _bones = new Transform?[bones.Count];
        for (int i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            var parent = bone.Parent >= 0 ? _bones[bone.Parent]! : Transform;
            var t = parent.Find(bone.Name);
            if (t == null)
            {
                var go = new GameObject(bone.Name) { Layer = GameObject.Layer };
                go.Transform.SetParent(parent, worldPositionStays: false);
                t = go.Transform;
            }
            t.LocalPosition = bone.LocalPosition;
            t.LocalRotation = bone.LocalRotation;
            _bones[i] = t;
        }
    }
}
