using System.Collections;
using Reef.Scenes;
using Sharks.Platform.Ads;

namespace Sharks.Ads;

/// <summary>Starts the ads SDK and has it deliver every ad event on the frame thread.</summary>
public class Admobinit : Behaviour
{
    protected override void OnStart() => StartCoroutine(Init());

    private IEnumerator Init()
    {
        MobileAds.Initialize(_ => MobileAds.RaiseAdEventsOnFrameThread = true);
        yield return null;
    }
}
