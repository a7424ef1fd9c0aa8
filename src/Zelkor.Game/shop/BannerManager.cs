using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Shop;

public static partial class IAP
{
    /// <summary>
    /// The banner gate: each time a page opens or closes it decides whether the bottom banner may show and
    /// asks the ads gateway to show or hide it.
    /// </summary>
    public sealed class BannerManager : Component
    {
        /// <summary>Tour steps up to this id keep the banner away.</summary>
        public const int LastTourStepWithoutBanner = 12;

        public static BannerManager? ins;

        public bool bannerInMainPage;
        public bool bannerInSubPage;
        public bool bannerOfUser;
        public bool isInitialized;
        /// <summary>Whether the last decision showed the banner.</summary>
        public bool bannerShown;

        /// <summary>Raised with the layout the screen is to take (true: room for a banner).</summary>
        public event Action<bool>? LayoutChanged;

        [StaticReset]
        private static void ResetStatics() => Singleton.Reset(ref ins);

        protected override void Awake() => Singleton.Claim(ref ins, this);

        protected override void Start()
        {
            SetFlags();
            isInitialized = true;
            AdaptUIOnBannerLoad(false);
        }

        protected override void OnDestroy() => Singleton.Release(ref ins, this);

        /// <summary>The gate's rule.</summary>
        public static bool ShouldShow(bool isItSubPage, bool destroyBanner, bool inMainPage, bool inSubPage, bool ofUser, int tourStep) =>
            !destroyBanner && (inMainPage && !isItSubPage || isItSubPage && inSubPage) && ofUser && tourStep > LastTourStepWithoutBanner;

        public void SetFlags()
        {
            bannerInMainPage = UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.BannerMain), -1) == 1;
            bannerInSubPage = UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.BannerSub), -1) == 1;
            bannerOfUser = UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.BannerUser), -1) == 1;
        }

        public void CheckForBanner(bool isItSubPage, bool destroyBanner)
        {
            bannerShown = ShouldShow(isItSubPage, destroyBanner, bannerInMainPage, bannerInSubPage, bannerOfUser, CurrentTourStep());
            var gateway = AdsGateway.ins;
            if (bannerShown)
            {
                if (gateway.IsLive()) gateway!.StartRoutine(gateway.RequestMainBanner());
                AdaptUIOnBannerLoad(true);
            }
            else
            {
                if (gateway.IsLive()) gateway!.DestroyAllBanners();
                AdaptUIOnBannerLoad(false);
            }
        }

        /// <summary>After a purchase: the flags are read again and the banner hides for good.</summary>
        public void DestroyBannerAfterPurchase()
        {
            SetFlags();
            CheckForBanner(false, true);
        }

        public void AdaptUIOnBannerLoad(bool hasBanner)
        {
            if (!isInitialized) return;
            LayoutChanged?.Invoke(hasBanner);
        }

        // The tour's current step; with no tour in the scene nothing holds the banner back.
        private static int CurrentTourStep() => Tour.Gate is null ? int.MaxValue : Tour.StepId;
    }
}
