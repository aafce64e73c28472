using Penvale.Engine;

namespace CustomLevel;

/// <summary>Rows of the player's level list, reused: a row handed back is hidden and cleared until it is taken again.</summary>
public sealed class LevelItemObjectPool(Func<SceneObject, LevelItem> template, SceneObject parent)
{
    private readonly Stack<LevelItem> pool = new();
    private readonly List<LevelItem> activeObjects = new();

    public LevelItem GetObject()
    {
        var item = pool.Count > 0 ? pool.Pop() : template(parent);
        item.Owner.SetActive(true);
        item.Owner.Transform.SetAsLastSibling();
        activeObjects.Add(item);
        return item;
    }

    public void ReturnObject(LevelItem item)
    {
        if (!activeObjects.Remove(item)) return;
        // A row torn down with its scene is gone already: nothing to clear or keep.
        if (!item.IsAlive) return;
        item.Owner.SetActive(false);
        item.ResetData();
        pool.Push(item);
    }

    public void ReturnAllObjects()
    {
        for (int i = activeObjects.Count - 1; i >= 0; i--) ReturnObject(activeObjects[i]);
    }

    public IReadOnlyList<LevelItem> GetActiveObjects() => activeObjects;

    public void Clear()
    {
        ReturnAllObjects();
        while (pool.Count > 0) { var i = pool.Pop(); if (i.IsAlive) SceneObject.Destroy(i.Owner); }
    }
}
