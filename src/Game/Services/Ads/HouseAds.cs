using Engine;
using Engine.UI;
using Game.Content;

namespace Game.Services.Ads;

/// <summary>What a house ad pictures: a car drawn from blocks, or one of the engine's icons on a coloured tile.</summary>
public enum HouseAdArt { Car, Icon }

/// <summary>One house ad: a headline, a line of copy and a picture in the ad's colour.</summary>
/// <summary>One house ad: a headline, a line of copy and a picture in the ad's colour; a car's ad names its place in
/// the roster (<see cref="Car"/>), where its PLAY NOW takes the player.</summary>
public sealed record HouseAd(string Headline, string Body, Color Color, HouseAdArt Art, Icon Icon = Icon.Star, int Car = -1);

/// <summary>The game's own content, advertised: the nine cars, the garage's hats and antennas, the level groups
/// and the chest room. The texts are built once, so rotating through them costs nothing per frame.</summary>
public static class HouseAds
{
    // Body colours of the roster, in roster order.
    static readonly string[] carColors = ["#FF7A1A", "#D7263D", "#2D6CDF", "#E67E22", "#6B8E23", "#55613B", "#FFC400", "#1F6F78", "#2EC4B6"];

    public static readonly IReadOnlyList<HouseAd> All = Build();

    static HouseAd[] Build()
    {
        var ads = new List<HouseAd>();
        var names = CarCatalog.RosterNames;
        for (int i = 0; i < names.Length; i++)
        {
            var color = Color.FromHex(carColors[i % carColors.Length]);
            // The level the garage shows on the car's lock, so an ad never promises another one.
            int unlockAt = CarCatalog.Shared[i].UnlockLevel + 1;
            string body = i == 0 ? "Your first ride. Flip it and cash in!" : $"Unlocks at level {unlockAt}. Take it for a spin!";
            ads.Add(new HouseAd(names[i].ToUpperInvariant(), body, color, HouseAdArt.Car, Car: i));
            // The other offers sit between the cars so that consecutive ads differ in kind.
            switch (i)
            {
                case 1: ads.Add(new HouseAd("NEW HATS", "Dress your car in the garage.", Color.FromHex("#8E44AD"), HouseAdArt.Icon, Icon.Star)); break;
                case 3: ads.Add(new HouseAd("LEVELS 6-10", "A new sky every five levels. How far can you flip?", Color.FromHex("#2E86DE"), HouseAdArt.Icon, Icon.MapPin)); break;
                case 4: ads.Add(new HouseAd("ANTENNAS", "An antenna for every car in the garage.", Color.FromHex("#E74C3C"), HouseAdArt.Icon, Icon.Power)); break;
                case 6: ads.Add(new HouseAd("CHEST ROOM", "Collect three keys and open the chests.", Color.FromHex("#FF9F1C"), HouseAdArt.Icon, Icon.Key)); break;
                case 7: ads.Add(new HouseAd("LEVELS 26-30", "Beat the bot to the finish and strike the power machine!", Color.FromHex("#34C759"), HouseAdArt.Icon, Icon.Coin)); break;
            }
        }
        return [.. ads];
    }
}
