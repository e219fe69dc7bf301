using Zubo.Engine;
using Zubo.Engine.UI;

namespace Zubo.Game.Level;

/// <summary>A volume that runs its authored calls when something of one tag (the ape, by default) enters it, and others when it leaves.</summary>
public sealed class TriggerEvent : Component, ITriggerHandler
{
    public string _tag = "Player";

    /// <summary>Operations of this level's own objects, called on entering and on leaving.</summary>
    public SceneEvent _onEnter = new();
    public SceneEvent _onExit = new();

    protected override void Awake()
    {
        _onEnter.Bind(this);
        _onExit.Bind(this);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(_tag)) _onEnter.Invoke();
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(_tag)) _onExit.Invoke();
    }
}
