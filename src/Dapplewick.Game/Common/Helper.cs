using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Common;

/// <summary>Look-ups of a component by the tag of the object that carries it.</summary>
public static class Helper
{
    /// <summary>
    /// Walks <paramref name="parent"/> and its active descendants depth first (the object first); at the first object
    /// tagged <paramref name="tag"/> returns its component of type T, or null if it has none.
    /// </summary>
    [KeptFor("documented interface that no part of the game calls")]
    public static T? FindComponentInChildWithTag<T>(SceneObject parent, string tag) where T : class
    {
        foreach (var o in parent.SelfAndDescendants(activeOnly: true))
            if (o.Tag == tag) return o.GetComponent<T>();
        return null;
    }

    /// <summary>Walks <paramref name="parent"/> and then its ancestors to the root; at the first object tagged <paramref name="tag"/> returns its component of type T, or null.</summary>
    [KeptFor("documented interface that no part of the game calls")]
    public static T? FindComponentInParentWithTag<T>(SceneObject parent, string tag) where T : class
    {
        for (var t = parent.Transform; t != null; t = t.Parent)
            if (t.Object.Tag == tag) return t.Object.GetComponent<T>();
        return null;
    }
}
