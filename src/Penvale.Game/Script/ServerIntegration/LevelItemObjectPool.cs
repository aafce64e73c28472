using Penvale.Engine;

namespace ServerIntegration;

/// <summary>
/// The server level browser's rows, reused instead of rebuilt on every answer. Rows are objects under the
/// container; a returned row is switched off and emptied, and handed out again in the order it had.
/// </summary>
public sealed class LevelItemObjectPool(Func<SceneObject, SceneObject> makeRow, SceneObject parent)
{
    public readonly SceneObject parent = parent;
    public readonly Stack<SceneObject> pool = new();
    public readonly List<SceneObject> activeObjects = new();

    public SceneObject GetObject()
    {
        SceneObject row;
        if (pool.Count > 0)
        {
            row = pool.Pop();
            row.SetActive(true);
            // Back to the end of the container, so rows stand in list order.
            row.Transform.SetAsLastSibling();
        }
        else row = makeRow(parent);
        activeObjects.Add(row);
        return row;
    }

    public void ReturnObject(SceneObject? obj)
    {
        if (obj is null || !activeObjects.Contains(obj)) return;
        obj.SetActive(false);
        obj.GetComponent<ServerLevelItem>()?.ResetData();
        activeObjects.Remove(obj);
        pool.Push(obj);
    }

    public void ReturnAllObjects()
    {
        for (int i = activeObjects.Count - 1; i >= 0; i--) ReturnObject(activeObjects[i]);
        activeObjects.Clear();
    }

    public IReadOnlyList<SceneObject> GetActiveObjects() => activeObjects;

    public void Clear()
    {
        ReturnAllObjects();
        while (pool.Count > 0) SceneObject.Destroy(pool.Pop());
    }
}
