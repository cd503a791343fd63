namespace Game.Services.Ads;

/// <summary>How a rewarded video ended, as the wrapper reports it.</summary>
public static class RewardedResult
{
    public const int Failed = 0;
    public const int Skipped = 1;
    public const int Finished = 2;
}
