namespace Fareway.Platform.Core;

/// <summary>
/// The world's objects grouped by tag, each group in creation order, so a search by tag walks only the
/// objects that carry it instead of the whole city. A group holds every registered object with the tag,
/// active or not: activation changes touch no group, and a search skips the inactive and the destroyed
/// as the full walk does, so it answers exactly what walking every object in creation order would.
/// Untagged objects ("" or null) are not grouped; a search for them walks every object.
/// </summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> groups = new(StringComparer.Ordinal);
    private bool needsCompaction;

    public static bool Indexes(string? tag) => !string.IsNullOrEmpty(tag);

    /// <summary>The tag of a registered object changed from <paramref name="oldTag"/> to its current one.</summary>
    public void Retag(SceneObject obj, string? oldTag)
    {
        if (Indexes(oldTag) && groups.TryGetValue(oldTag!, out var old))
        {
            old.Remove(obj);
        }

        if (Indexes(obj.Tag))
        {
            Insert(obj);
        }
    }

    /// <summary>An object left the world; its group lets go of it at the next <see cref="Compact"/>.</summary>
    public void Removed(SceneObject obj)
    {
        if (Indexes(obj.Tag))
        {
            needsCompaction = true;
        }
    }

    /// <summary>The first active, not destroyed object with the tag, in creation order.</summary>
    public SceneObject? First(string tag)
    {
        if (!groups.TryGetValue(tag, out var group))
        {
            return null;
        }

        for (var i = 0; i < group.Count; i++)
        {
            var obj = group[i];
            if (obj.ActiveInHierarchy && !obj.IsDestroyed)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>Adds every active, not destroyed object with the tag to <paramref name="into"/>, in creation order.</summary>
    public void All(string tag, List<SceneObject> into)
    {
        if (!groups.TryGetValue(tag, out var group))
        {
            return;
        }

        for (var i = 0; i < group.Count; i++)
        {
            var obj = group[i];
            if (obj.ActiveInHierarchy && !obj.IsDestroyed)
            {
                into.Add(obj);
            }
        }
    }

    public void Compact()
    {
        if (!needsCompaction)
        {
            return;
        }

        // Through the pairs: the first use of the dictionary's value view would build that view.
        foreach (var pair in groups)
        {
            pair.Value.RemoveAll(static o => !o.Registered);
        }

        needsCompaction = false;
    }

    private void Insert(SceneObject obj)
    {
        if (!groups.TryGetValue(obj.Tag, out var group))
        {
            group = [];
            groups.Add(obj.Tag, group);
        }

        // Tags are mostly given right after creation, so the newest object usually goes last.
        if (group.Count == 0 || group[^1].Sequence < obj.Sequence)
        {
            group.Add(obj);
            return;
        }

        var low = 0;
        var high = group.Count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (group[middle].Sequence < obj.Sequence)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        group.Insert(low, obj);
    }
}
