using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Shop;

/// <summary>
/// The game's one point of contact with an advert network: banner, interstitial and rewarded units. The desktop
/// has no advert SDK, so nothing is ever loaded, and showing does nothing; the callers go through here all the same.
/// </summary>
public sealed class AdSetting : Behaviour
{
    public const string InstanceName = "AdSettingInstance";

    private sealed class Slot
    {
        public AdSetting? Value;
    }

    private static readonly WorldLocal<Slot> Current = new(() => new Slot());

    public static AdSetting? instance => World.HasCurrent ? Current.Value.Value.OrNull() : null;

    public object? bannerView;
    public object? interstitialAd;
    public object? rewardedAd;
    public string bannerAdUnitId = "ca-app-pub-3940256099942544/9214589741";
    public string interstitialAdUnitId = "ca-app-pub-3940256099942544/1033173712";
    public string rewardedAdUnitId = "ca-app-pub-3940256099942544/5224354917";

    /// <summary>The coin amount the last rewarded request came with.</summary>
    public int lastRewardedCoin;

    protected override void Awake()
    {
        if (instance is { } first && first != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Current.Value.Value = this;
        GameObject.DontDestroyOnLoad(GameObject);
        GameObject.Name = InstanceName;
    }

    public void RequestBannerAd()
    {
        DestroyAd();
        DebugLog.LogError("Banner Ad Failed To Load: no advert SDK on this platform");
    }

    public void DestroyAd()
    {
        if (bannerView is null)
        {
            return;
        }
        DebugLog.Log("Destroying banner view.");
        bannerView = null;
    }

    public void LoadInterstitialAd()
    {
        interstitialAd = null;
        DebugLog.LogError("Interstitial ad failed to load: no advert SDK on this platform");
    }

    public void LoadRewardedAd()
    {
        rewardedAd = null;
        DebugLog.LogError("Rewarded ad failed to load: no advert SDK on this platform");
    }

    /// <summary>Asked for when the level result shows its buttons; shows nothing.</summary>
    public void ShowInterstitialAd() { }

    /// <summary>Asked for by the energy dialog with the coins it would grant; shows nothing and grants nothing.</summary>
    public void ShowRewardedAd(int coin) => lastRewardedCoin = coin;
}
