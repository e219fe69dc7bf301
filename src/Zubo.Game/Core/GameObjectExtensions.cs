using Zubo.Engine;

namespace Zubo.Game.Core;

public static class GameObjectExtensions
{
    /// <summary>Sets the render and physics layer, with <paramref name="includeChildren"/> of every descendant too (inactive ones included).</summary>
    public static void SetLayer(this GameObject parent, int layer, bool includeChildren)
    {
        if (includeChildren) parent.SetLayerRecursive(layer);
        else parent.Layer = layer;
    }
}
