/*
 * Boots a headless game on a temporary data directory, then plays a rewarded video and an
 * interstitial by calling VorloAds.Instance alone. The single test is one long sequence on one
 * host, so each step starts from the state the last one left. The music volume, the card on
 * screen, the log and the caller's callback serve as evidence.
 */
using System.Collections.Generic;
using Vorlo;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;

namespace Zappolo.Tests.Services
{
    /// <summary>The house network as the game meets it: installed by the registration, reached only through the ads facade.</summary>
    [Collection("engine")]
    public class HouseAdsThroughFacadeTests
    {
        /// <summary>
        /// The short times set here are what the test's steps are measured against: 0.5 seconds to
        /// load an ad and 2 seconds of rewarded video. The caller must dispose the host before the
        /// directory; declaring the directory first with using does that, as disposal runs in
        /// reverse order.
        /// </summary>
        static HeadlessHost Host(TempDir dir)
        {
            var o = new HostOptions { DataDirectory = dir.path };
            o.Settings[HouseAdSettings.LoadSecondsSetting] = "0.5";
            o.Settings[HouseAdSettings.RewardedSecondsSetting] = "2";
            o.Settings["VorloConfig.m_IsCOPPA"] = "false";
            var host = ZappoloApp.CreateHeadless(o);
            host.Boot();
            host.Step(3);
            return host;
        }

        [Fact]
        public void A_rewarded_video_through_the_facade_silences_the_music_pauses_with_the_application_and_pays_the_caller()
        {
            using var dir = new TempDir();
            using var on = AdsPreset.FacadeOn();
            using HeadlessHost host = Host(dir);
            Assert.True(VorloAds.Instance.IsInitialized);
            var network = Assert.IsType<HouseAdNetwork>(AdNetwork.Agent);
            // Tracking is allowed in the tests and COPPA is off: the ads may be personalised.
            Assert.True(network.personalised);
            // 0.6 seconds just outlasts the 0.5 second load time, so the ad is ready without an
            // explicit load call.
            host.StepSeconds(0.6);
            Assert.True(VorloAds.Instance.IsRewardedAdAvailable);

            var told = new List<bool>();
            AudioSource music = SoundWorker.i.source;
            float volume = music.volume;
            VorloAds.Instance.ShowRewardedAd(told.Add);
            host.StepSeconds(0.5);
            Assert.NotNull(HouseAdCard.Current);
            Assert.Equal(0f, music.volume);
            Assert.Equal("Personalised ad", host.FindObject("House Ad Consent").GetComponent<Text>().text);

            // The window loses focus for a while: the video waits.
            host.SetApplicationPaused(true);
            // Half a second has played. Three more would pass the 2 second length if the pause did
            // not stop the clock; after resuming, 0.5 + 1.7 = 2.2 seconds finishes it.
            host.StepSeconds(3);
            Assert.True(HouseAdCard.Current.isPaused);
            Assert.False(HouseAdCard.Current.isFinished);
            host.SetApplicationPaused(false);
            host.StepSeconds(1.7);
            Assert.True(HouseAdCard.Current.isFinished);
            // A finished video has not paid yet; the callback comes only after the card is closed.
            Assert.Empty(told);

            host.Click(HouseAdCard.CloseName);
            host.Step(3);
            Assert.Equal(new[] { true }, told);
            Assert.Equal(volume, music.volume);
            Assert.Contains(host.Log, l => l.EndsWith("[VorloAds] Rewared video ad completed.", System.StringComparison.Ordinal));
            Assert.DoesNotContain(host.Log, l => l.StartsWith("Error", System.StringComparison.Ordinal));

            // An interstitial shown the facade's way: loaded, shown, closed once its close button shows.
            VorloAds.Instance.LoadInterstialAd();
            host.StepSeconds(0.6);
            Assert.True(VorloAds.Instance.IsInterstitialAdAvailable);
            VorloAds.Instance.ShowInterstitialAd();
            // Host leaves the interstitial's close delay alone, so the default from a new
            // HouseAdSettings applies, with 0.2 seconds of margin.
            host.StepSeconds(new HouseAdSettings().interstitialCloseSeconds + 0.2);
            Assert.True(HouseAdCard.Current.closeShowing);
            Assert.Equal(0f, music.volume);
            host.PressKey("Escape");
            host.Step(3);
            Assert.Null(HouseAdCard.Current);
            Assert.Equal(volume, music.volume);
            Assert.Contains(host.Log, l => l.EndsWith("[VorloAds] Interstitial ad closed.", System.StringComparison.Ordinal));
        }
    }
}
