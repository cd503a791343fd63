using Engine.Logging;

namespace Engine;

/// <summary>The loaded data assets, by type and by content folder, in load order.</summary>
public sealed class AssetRegistry
{
    readonly List<DataAsset> assets = [];

    public IReadOnlyList<DataAsset> All => assets;

    public T Register<T>(T asset, string folder = "") where T : DataAsset
    {
        if (asset.IsLoaded) return asset;
        asset.Folder = folder;
        asset.IsLoaded = true;
        assets.Add(asset);
        try { asset.OnEnable(); }
        catch (Exception e) { Log.Error($"Exception in OnEnable of asset '{asset.Name}' ({asset.GetType().Name}): {e}"); }
        return asset;
    }

    public void Unload(DataAsset asset)
    {
        if (!assets.Remove(asset)) return;
        try { asset.OnDisable(); }
        catch (Exception e) { Log.Error($"Exception in OnDisable of asset '{asset.Name}' ({asset.GetType().Name}): {e}"); }
        asset.IsLoaded = false;
        asset.IsDestroyed = true;
    }

    public void UnloadAll()
    {
        for (int i = assets.Count - 1; i >= 0; i--) Unload(assets[i]);
    }

    public T? First<T>() where T : class
    {
        foreach (var a in assets)
            if (a is T t && !a.IsDestroyed) return t;
        return null;
    }

    public List<T> OfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var a in assets)
            if (a is T t && !a.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Assets of a folder, in load order; a folder path matches itself and its subfolders.</summary>
    public List<T> InFolder<T>(string folder) where T : class
    {
        var list = new List<T>();
        foreach (var a in assets)
            if (a is T t && !a.IsDestroyed && (a.Folder == folder || a.Folder.StartsWith(folder + "/", StringComparison.Ordinal))) list.Add(t);
        return list;
    }

    public T? Find<T>(string name) where T : class
    {
        foreach (var a in assets)
            if (a is T t && !a.IsDestroyed && a.Name == name) return t;
        return null;
    }
}
