using Engine;

namespace Game.Screens.UI;

/// <summary>The colour-safe set (after Okabe and Ito): distinct for the common colour-vision deficiencies, and
/// ordered in lightness so the bars read even in grey.</summary>
public static class Palette
{
    public static readonly Color SafeBlue = Color.FromHex("#0072B2");
    public static readonly Color SafeOrange = Color.FromHex("#E69F00");
    public static readonly Color SafeYellow = Color.FromHex("#F0E442");
}
