using System.Collections;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Ape;

/// <summary>
/// A slot that wears one model by id (a hat on the ape's head socket). Attaching loads the model
/// over a frame; asking again while a load runs only changes what the load ends with, so quick
/// successive choices attach only the last.
/// </summary>
public abstract class CustomizationBase : Component
{
    /// <summary>Where the model goes.</summary>
    public Transform? _attachmentParent;

    [NotAuthored] private GameObject? _currentAttachedCustomization;
    [NotAuthored] private int _currentLoadedCustomizationId = -1;
    [NotAuthored] private int _pendingCustomizationId = -1;

    public bool IsLoading { get; private set; }
    public Transform? AttachmentParent => _attachmentParent;

    /// <summary>The id whose model is attached; −1 for none.</summary>
    public int LoadedCustomizationId => _currentLoadedCustomizationId;

    /// <summary>The name of the model asset of <paramref name="customizationId"/>.</summary>
    protected abstract string? GetAssetName(int customizationId);

    /// <summary>Wears <paramref name="customizationId"/> (−1: nothing); ignored while the object is not active.</summary>
    public void Attach(int customizationId)
    {
        if (!GameObject.ActiveInHierarchy) return;
        _pendingCustomizationId = customizationId;
        if (!IsLoading) StartSequence(Load());
    }

    private IEnumerator Load()
    {
        IsLoading = true;
        while (true)
        {
            if (_currentAttachedCustomization != null)
            {
                GameObject.Destroy(_currentAttachedCustomization);
                _currentAttachedCustomization = null;
                _currentLoadedCustomizationId = -1;
            }
            int id = _pendingCustomizationId;
            if (id == -1) break;

            // Loading takes a frame, as reading a model from disk would.
            yield return null;
            var model = FindModel(GetAssetName(id));
            if (_pendingCustomizationId != id) continue;
            if (model != null && _attachmentParent != null) Wear(model, id);
            break;
        }
        IsLoading = false;
    }

    private void Wear(Model model, int id)
    {
        var worn = new GameObject(model.Name);
        worn.AddComponent<MeshRenderer>().Model = model;
        worn.Transform.SetParent(_attachmentParent!, worldPositionStays: false);
        worn.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        worn.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        worn.SetLayerRecursive(_attachmentParent!.GameObject.Layer);
        _currentAttachedCustomization = worn;
        _currentLoadedCustomizationId = id;
    }

    private Model? FindModel(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var model = Host.GetSystem<ContentLibrary>()?.Assets.Get<Model>(name);
        if (model == null) Log.Warning($"{Name}: no model '{name}' to wear");
        return model;
    }
}
