namespace Sharks.Platform.Ads;

/// <summary>A full-screen ad between moments of play, with a close button after a few seconds.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(AdNetwork network, string adUnitId, HouseAd ad, ResponseInfo response) : base(network, adUnitId, ad, response) { }

    internal override long ImpressionValue => 12000;

    /// <summary>Loads an ad for the unit; <paramref name="done"/> gets the ad, or an error, in a later frame.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> done)
    {
        var network = AdNetwork.Current;
        network.Load(adUnitId, (ad, error, response) =>
            done(ad is null ? null : new InterstitialAd(network, adUnitId, ad, response!), error));
    }

    public void Show() => BeginShow();
}
