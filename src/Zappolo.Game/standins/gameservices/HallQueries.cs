/*
 * Carries out one HallJob against the database and writes the outcome back into that same job. Run
 * picks the database calls by the job's kind, and Page does the longer work of assembling a
 * leaderboard page. The job is the only state passed along, so whoever queues it must have filled
 * the fields its kind reads, such as player for a report.
 */
using System;
using System.Collections.Generic;

namespace Zappolo.Standins
{
    /// <summary>What each kind of request does with the database, on the worker thread; it fills the request's answer.</summary>
    public static class HallQueries
    {
        public const int MaxRows = 100;

        /// <summary>
        /// Each successful path sets ok last, so an exception from the database leaves it false and
        /// passes on to the caller.
        /// </summary>
        public static void Run(ArcadeHallDatabase db, HallJob job)
        {
            switch (job.kind)
            {
                case HallJob.Kind.Open:
                    job.ok = true;
                    break;
                case HallJob.Kind.Players:
                    job.players = db.Players();
                    job.found = db.LastPlayer();
                    job.ok = true;
                    break;
                case HallJob.Kind.SignIn:
                    // Looked up afresh by id, and remembered as the last player only if still
                    // present.
                    job.found = db.Player(job.player.id);
                    if (job.found == null) { job.error = "the player is no longer on this machine"; break; }
                    db.SetLastPlayer(job.found.id);
                    job.ok = true;
                    break;
                case HallJob.Kind.AddPlayer:
                    job.found = db.AddPlayer(job.name, job.atMs);
                    // A null from AddPlayer is answered as a name already in use.
                    if (job.found == null) { job.error = "taken"; break; }
                    db.SetLastPlayer(job.found.id);
                    job.ok = true;
                    break;
                case HallJob.Kind.Forget:
                    db.SetLastPlayer(null);
                    job.ok = true;
                    break;
                case HallJob.Kind.Report:
                    db.AddScore(job.player.pid, job.board, job.score, job.atMs);
                    job.ok = true;
                    break;
                case HallJob.Kind.Progress:
                    db.SetProgress(job.player.pid, job.name, job.progress, job.atMs);
                    job.ok = true;
                    break;
                case HallJob.Kind.Steps:
                    db.AddSteps(job.player.pid, job.name, job.steps, job.atMs);
                    job.ok = true;
                    break;
                case HallJob.Kind.Page:
                    Page(db, job);
                    break;
                case HallJob.Kind.Names:
                    job.names = db.Names(job.ids);
                    job.ok = true;
                    break;
                // Kind.Nothing lands here and succeeds without touching the database.
                default:
                    job.ok = true;
                    break;
            }
        }

        static void Page(ArcadeHallDatabase db, HallJob job)
        {
            var data = new LeaderboardScoreData { Id = job.board };
            // Fetched first because both branches below need it: one as the whole page, the other
            // to centre on.
            data.PlayerScore = db.Entry(job.board, job.span, job.atMs, job.player);
            data.ApproximateCount = db.Count(job.board, job.span, job.atMs);
            // A request for 500 rows becomes 100, and a negative one becomes 0.
            int count = Math.Clamp(job.count, 0, MaxRows);
            List<HallScore> page;
            if (job.collection == LeaderboardCollection.Social)
            {
                // Nobody has friends on a machine's own service: the player's circle is the player.
                page = new List<HallScore>(1);
                if (data.PlayerScore != null && count > 0) page.Add((HallScore)data.PlayerScore);
            }
            else
            {
                // Ranks count from 1, so a fromRank of 0 or less starts at the top.
                int from = Math.Max(1, job.fromRank);
                // Rank 37 with a count of 10 starts at 32; rank 3 would give -2 and is raised to
                // 1. A player without a score keeps the start taken from fromRank.
                if (job.start == LeaderboardStart.PlayerCentered && data.PlayerScore != null)
                    from = Math.Max(1, data.PlayerScore.rank - count / 2);
                page = db.Page(job.board, job.span, job.atMs, from, count);
            }
            data.Scores = page.ToArray();
            // An empty page is valid too, which lets the view say there are no scores instead of
            // calling the boards unavailable.
            data.Valid = true;
            job.data = data;
            job.ok = true;
        }
    }
}
