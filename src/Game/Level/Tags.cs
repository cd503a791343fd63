namespace Game.Level;

/// <summary>Tag names of the authored content.</summary>
public static class Tags
{
    public const string PLAYER = "Player";
    public const string FINISH = "Finish";
    public const string OVERLAY = "Overlay";
    public const string DIRT_MIN = "DirtMin";
    public const string DIRT_MED = "DirtMed";
    public const string DIRT_MAX = "DirtMax";
    public const string UI = "UI";
}
