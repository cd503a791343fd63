using Engine;
using Engine.Rendering;

namespace Game.Level;

/// <summary>One level layout: the template of its scene content.</summary>
public sealed class LevelSO : DataAsset
{
    public Prefab? LevelTemplate;
    public int levelCount;
    public SkyMaterial? levelSkyBox;
}
