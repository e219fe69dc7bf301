using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Zubo.Engine.UI;

namespace Zubo.Engine.Rendering;

/// <summary>
/// Everything loaded scenes may draw, shown yet or not: the models, textures and fonts their
/// objects name (inactive ones too: hidden screens, pooled effects) and those of the templates
/// they name (icons that fly in, copies made in play), read from the authored fields. A backend
/// makes them while the scene loads, so nothing is made on first sight in play.
/// </summary>
public sealed class SceneDrawables
{
    /// <summary>The fields of a type that may lead to something drawn (values and strings never do).</summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<Model> _models = new();
    private readonly List<Material> _materials = new();
    private readonly List<Texture> _textures = new();
    private readonly List<Font> _fonts = new();

    public IReadOnlyList<Model> Models => _models;

    /// <summary>The materials of the models, renderers and effects (a backend reads each once, so reading one in play makes nothing).</summary>
    public IReadOnlyList<Material> Materials => _materials;

    /// <summary>Pictures to upload; render textures are the cameras' own and are left out.</summary>
    public IReadOnlyList<Texture> Textures => _textures;
    public IReadOnlyList<Font> Fonts => _fonts;

    /// <summary>A text names no font: it is written in the backend's default one.</summary>
    public bool UsesDefaultFont { get; private set; }

    public bool IsEmpty => _models.Count == 0 && _textures.Count == 0 && _fonts.Count == 0 && !UsesDefaultFont;

    /// <summary>Adds what the scene's objects may draw, active or not.</summary>
    public void Add(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) AddTree(roots[i]);
    }

    /// <summary>Forgets what was gathered (the next scene's drawables start afresh).</summary>
    public void Clear()
    {
        _seen.Clear();
        _models.Clear();
        _materials.Clear();
        _textures.Clear();
        _fonts.Clear();
        UsesDefaultFont = false;
    }

    private void AddTree(GameObject go)
    {
        if (!_seen.Add(go)) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Text { Font: null }) UsesDefaultFont = true;
            AddFields(c);
        }
        var transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++) AddTree(transform.GetChild(i).GameObject);
    }

    private void AddFields(object owner)
    {
        foreach (var field in FieldsOf(owner.GetType())) AddValue(field.GetValue(owner));
    }

    private void AddValue(object? value)
    {
        switch (value)
        {
            case null:
                return;
            case GameObject go:
                // Objects of a scene are gathered with their scene; a template only through what names it.
                if (go.Scene == null) AddTree(go);
                return;
            case Component c:
                if (c.GameObject is { Scene: null } template) AddTree(template);
                return;
            case Asset asset:
                AddAsset(asset);
                return;
            case IList list:
                for (int i = 0; i < list.Count; i++) AddValue(list[i]);
                return;
            default:
                if (AuthoredFields.IsRecordType(value.GetType()) && _seen.Add(value)) AddFields(value);
                return;
        }
    }

    /// <summary>Drawing assets and what they are drawn with; other assets (catalogues, sounds, tunings) are not followed.</summary>
    private void AddAsset(Asset asset)
    {
        if (!_seen.Add(asset)) return;
        switch (asset)
        {
            case Model model:
                _models.Add(model);
                foreach (var part in model.Parts) AddPart(part);
                break;
            case Material material:
                _materials.Add(material);
                AddValue(material.MainTexture);
                break;
            case Sprite sprite:
                AddValue(sprite.Texture);
                break;
            case TextSprites sheet:
                foreach (var s in sheet.Sprites) AddValue(s.sprite);
                break;
            case RenderTexture:
                break;
            case Texture texture:
                _textures.Add(texture);
                break;
            case Font font:
                _fonts.Add(font);
                break;
        }
    }

    private void AddPart(ModelPart part)
    {
        AddValue(part.material);
        foreach (var child in part.children) AddPart(child);
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
        AuthoredFields.Of(t).Where(f => MayLeadToDrawing(f.FieldType)).ToArray());

    private static bool MayLeadToDrawing(Type t)
    {
        if (t.IsValueType || t == typeof(string)) return false;
        if (t.IsArray) return MayLeadToDrawing(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return MayLeadToDrawing(t.GetGenericArguments()[0]);
        return true;
    }
}
