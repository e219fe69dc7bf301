using Zubo.Engine;

namespace Zubo.Game.Effects;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>Moves itself under another object once it plays, keeping its place in the world if asked.</summary>
public sealed class AttachOnPlay : Component
{
    public Transform? _parent;
    public bool _worldPositionStays;

    // Not while waking: the tree is still being walked then.
    protected override void Start()
    {
        if (_parent != null) Transform.SetParent(_parent, _worldPositionStays);
    }
}
