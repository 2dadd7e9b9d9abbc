/*
 * Checks what the facade keeps on the device without any game service: a board's best score and an
 * achievement's progress. Both go through Preferences, which the tests write or read directly to
 * tell the stored value from the one cached in the object.
 */
using System.Collections.Generic;
using Vorlo;
using Xunit;
using Zappolo.Platform;
using Zappolo.Tests.Services;
using static Vorlo.VorloAchievement.AchievementType;

namespace Zappolo.Tests.Social
{
    [Collection("engine")]
    public class SocialRecordsTests
    {
        [Fact]
        public void A_boards_local_best_is_read_once_and_the_better_of_local_and_remote_is_exact_at_any_size()
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            using var host = SocialTestKit.Host(dir.path, null, SocialTestKit.Board).Boot();
            VorloLeaderboard board = VorloSocial.Instance.GetLeaderboardWithLocalId("Scores");
            const string key = "Vorlo.VorloSocial.LocalLeaderboards.Scores";
            Assert.Equal(key, board.GetLocalLeaderboardId());

            Preferences.SetInt(key, 300);
            Assert.Equal(300, board.localScore);
            Preferences.SetInt(key, 400);
            Assert.Equal(300, board.localScore); // cached
            Assert.Equal(400, board.LoadLocalScoreFromDisk());

            // A float would round 16,777,217 to 16,777,216 and make the two scores tie, so this
            // pair shows that the comparison is done on whole numbers.
            board.localScore = 16_777_217; // past what a float holds exactly
            board.remoteScore = 16_777_216;
            Assert.Equal(16_777_217, board.score);
            Assert.Equal(16_777_217, Preferences.GetInt(key, 0));
            board.localScore = 5_000_000_000; // the key holds an int: kept at its largest, never wrapped
            Assert.Equal(int.MaxValue, Preferences.GetInt(key, 0));

            var updated = new List<long>();
            VorloSocial.OnLeaderboardUpdated += b => updated.Add(b.localScore);
            // The cache still holds 5,000,000,000; loading replaces it with the stored 42 although
            // that is lower, and the listener already sees the new value.
            Preferences.SetInt(key, 42);
            VorloSocial.Instance.LoadLocalLeaderboardScores();
            Assert.Equal(new long[] { 42 }, updated);
        }

        /// <summary>
        /// With nothing passed, a non-incremental achievement counts as complete at 100 and an
        /// incremental one stays at 0. The undefined kind 7 reports 0 even though 37.5 was stored.
        /// </summary>
        [Theory]
        [InlineData(NonIncremental, null, 100f)]
        [InlineData(Incremental, null, 0f)]
        [InlineData(Incremental, 37.5f, 37.5f)]
        [InlineData((VorloAchievement.AchievementType)7, 37.5f, 0f)]
        public void An_achievements_progress_follows_its_kind_and_what_was_stored(VorloAchievement.AchievementType kind, float? stored, float progress)
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            using var host = SocialTestKit.Host(dir.path, null).Boot();
            var a = new VorloAchievement { localIdentifier = "a1", achievementType = kind };
            Assert.False(a.HasBeenUnlockedLocally());
            if (stored.HasValue) a.StoreLocally(stored.Value);
            else a.StoreLocally();

            Assert.True(a.HasBeenUnlockedLocally());
            // The same text is stored for each kind in the table, so it only marks that something
            // was stored; the progress is not in it.
            Assert.Equal("NonIncrementalAchievement.", Preferences.GetString("Vorlo.VorloSocial.VorloAchievement.a1"));
            Assert.Equal(progress, a.GetProgress());
        }
    }
}
