using System.Globalization;
using Game.Content;
using Game.Services.Ads;

namespace Game.Tests.Services;

public class HouseAdsTests
{
    // The garage's lock reads "UNLOCKS AT LEVEL " + (unlock level + 1); a car's ad must name the same level.
    [Fact]
    public void EveryCarAd_NamesTheLevelTheGarageShows()
    {
        var cars = CarCatalog.Shared;
        for (int i = 1; i < CarCatalog.RosterNames.Length; i++)
        {
            var ad = HouseAds.All.Single(a => a.Headline == CarCatalog.RosterNames[i].ToUpperInvariant());
            string level = (cars[i].UnlockLevel + 1).ToString(CultureInfo.InvariantCulture);
            Assert.Contains($"level {level}.", ad.Body, StringComparison.Ordinal);
        }
    }
}
