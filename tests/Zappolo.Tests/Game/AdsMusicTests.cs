/*
 * Runs the whole game headless with a scripted ad network and follows the music volume while
 * rewarded and interstitial ads open and close, first on the title and then in the factory scene.
 */
using Vorlo;
using Xunit;
using Zappolo.Platform;
using Zappolo.Tests.Services;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class AdsMusicTests
    {
        [Fact]
        public void The_music_is_silent_while_an_ad_is_open_and_back_at_the_players_volume_afterwards()
        {
            using var dir = new TempDir();
            using var on = AdsPreset.FacadeOn();
            var net = new ScriptedAdNetwork();
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, e =>
            {
                ZappoloApp.Register(e);
                AdNetwork.Agent = net;
                // 0.3 is neither silence nor full volume, so bringing the music back at a fixed
                // level would fail.
                e.RegisterStartup(() => Preferences.SetFloat(SoundWorker.MusicKey, 0.3f));
            });
            host.Boot();
            host.Step(3);
            Assert.True(VorloAds.Instance.IsInitialized);
            AudioSource music = SoundWorker.i.source;
            Assert.Equal(0.3f, music.volume);

            VorloAds.Instance.ShowRewardedAd();
            net.RewardedOpened();
            host.Step();
            Assert.Equal(0f, music.volume);
            net.RewardedEnded();
            net.RewardedClosed();
            host.Step();
            Assert.Equal(0.3f, music.volume);

            // The next screen's copy of the player gives way to the live one, which still listens once.
            host.Click("Play");
            host.StepSeconds(WipeBuilder.Length + WipeBuilder.Delay + 0.2);
            Assert.Equal("game", host.ActiveScene);
            // The same AudioSource must outlive the scene change, or the volume checks below would
            // watch a dead player.
            Assert.Same(music, SoundWorker.i.source);
            net.InterstitialOpened();
            // No Step comes between the callback and this check, so the volume has to change
            // within the callback itself.
            Assert.Equal(0f, music.volume);
            net.InterstitialClosed();
            Assert.Equal(0.3f, music.volume);
        }
    }
}
