namespace Sharks.Platform.Ads;

/// <summary>A video the player chooses to watch for a reward; the reward is reported when the video has played.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(AdNetwork network, string adUnitId, HouseAd ad, ResponseInfo response) : base(network, adUnitId, ad, response) { }

    internal override long ImpressionValue => 25000;
    internal Action<Reward>? RewardCallback { get; private set; }
    internal Reward Reward { get; } = new("Reward", 1);

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> done)
    {
        var network = AdNetwork.Current;
        network.Load(adUnitId, (ad, error, response) =>
            done(ad is null ? null : new RewardedAd(network, adUnitId, ad, response!), error));
    }

    /// <summary>Plays the video; <paramref name="userRewardEarned"/> is called once it has played to the end.</summary>
    public void Show(Action<Reward> userRewardEarned)
    {
        RewardCallback = userRewardEarned;
        if (!BeginShow()) RewardCallback = null;
    }

    internal void Earned()
    {
        var callback = RewardCallback;
        if (callback is null) return;
        Network.Raise(() => callback(Reward));
    }
}
