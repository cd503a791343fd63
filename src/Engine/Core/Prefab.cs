namespace Engine;

/// <summary>A template: a builder that makes a fresh copy of an object tree each time it is instantiated.
/// Creation callbacks of the copy run after the whole tree is built, so authored fields are in place.</summary>
public sealed class Prefab(string name, Func<GameObject> build)
{
    public string Name { get; } = name;

    public GameObject Instantiate(GameObject? parent = null) =>
        EngineRuntime.Current.Batch(() =>
        {
            var root = build();
            if (parent is not null) root.Transform.SetParent(parent.Transform, false);
            return root;
        });

    public GameObject Instantiate(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, GameObject? parent = null) =>
        EngineRuntime.Current.Batch(() =>
        {
            var root = build();
            if (parent is not null) root.Transform.SetParent(parent.Transform, false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            return root;
        });
}
