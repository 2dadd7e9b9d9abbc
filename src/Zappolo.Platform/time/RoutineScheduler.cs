/*
 * Keeps coroutines, delayed invokes and delayed destroys as one kind of entry and moves them
 * forward at three points of a frame. Each entry is in running until it finishes; one that waits
 * for the end of the frame or a fixed step is also in that point's own list. Step does an entry's
 * work and turns what the body yields into its next wait, which Ready tests after Update. Stopping
 * only sets the finished flag, which the loops check before resuming; ResumeAfterUpdate later
 * compacts the list.
 */
using System;
using System.Collections;
using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>
    /// Runs routines: after the frame's Update they resume when their wait is over; end-of-frame and
    /// fixed-step waits resume at those points. A routine stops with its behaviour (disabled, deactivated
    /// or destroyed) or by handle.
    /// </summary>
    internal sealed class RoutineScheduler
    {
        readonly List<Coroutine> running = new List<Coroutine>();
        readonly List<Coroutine> endOfFrame = new List<Coroutine>();
        readonly List<Coroutine> fixedStep = new List<Coroutine>();
        // The routines being resumed at the end of a frame or after a fixed step, reused so a waiting routine allocates nothing.
        readonly List<Coroutine> batch = new List<Coroutine>();
        readonly Engine engine;

        internal RoutineScheduler(Engine engine) { this.engine = engine; }

        /// <summary>
        /// Finished entries still count until the next Compact.
        /// </summary>
        internal int count => running.Count;

        internal Coroutine Start(Behaviour owner, IEnumerator body)
        {
            var c = new Coroutine { body = body, owner = owner };
            running.Add(c);
            // The body runs up to its first yield before the caller gets the handle, so a short
            // routine can come back already finished.
            Step(c);
            return c;
        }

        internal void StartInvoke(Behaviour owner, Action action, float delay, string name)
        {
            var c = new Coroutine { owner = owner, invokeAction = action, invokeName = name };
            // No step is taken here, so even a delay of 0 waits for a later ResumeAfterUpdate. A
            // negative delay counts as 0.
            c.wait = RoutineWait.GameSeconds;
            c.resumeAt = Time.timeAsDouble + Math.Max(0, delay);
            running.Add(c);
        }

        internal void StartDelayedDestroy(EngineObject target, float delay)
        {
            // With no owner, the entry does not end when a behaviour is disabled. It runs on game
            // time, so a time scale of 0 holds it back.
            var c = new Coroutine { destroyTarget = target, wait = RoutineWait.GameSeconds, resumeAt = Time.timeAsDouble + delay };
            running.Add(c);
        }

        internal void Stop(Coroutine c)
        {
            if (c.finished) return;
            // Only marked, not removed, because this may be called from a routine while a loop is
            // walking the lists.
            c.finished = true;
        }

        internal void StopAll(Behaviour owner)
        {
            // Pending invokes of the owner end here too, as they are entries with the same owner.
            for (int i = 0; i < running.Count; i++)
                if (running[i].owner == owner) running[i].finished = true;
        }

        internal void CancelInvokes(Behaviour owner, string name)
        {
            for (int i = 0; i < running.Count; i++)
            {
                var c = running[i];
                // A null name matches every invoke of the owner; coroutines are left alone because
                // they have no invokeAction.
                if (c.owner == owner && c.invokeAction != null && (name == null || c.invokeName == name)) c.finished = true;
            }
        }

        internal bool IsInvoking(Behaviour owner, string name)
        {
            for (int i = 0; i < running.Count; i++)
            {
                var c = running[i];
                if (!c.finished && c.owner == owner && c.invokeAction != null && (name == null || c.invokeName == name)) return true;
            }
            return false;
        }

        /// <summary>Resumes every routine whose wait is over; runs once per frame after Update.</summary>
        internal void ResumeAfterUpdate()
        {
            // Entries added during the pass lie beyond n and wait for the next frame; a routine
            // started here has already taken its first step. The second bound ends the loop if a
            // routine causes Clear.
            int n = running.Count;
            for (int i = 0; i < n && i < running.Count; i++)
            {
                Coroutine c = running[i];
                if (c.finished) continue;
                // Tested before Ready, so a routine ends with its owner whatever it is waiting
                // for. Entries without an owner skip the test.
                if (c.owner is not null && !c.owner.isActiveAndEnabled) { c.finished = true; continue; }
                if (Ready(c)) Step(c);
            }
            Compact(running);
        }

        internal void ResumeEndOfFrame()
        {
            if (endOfFrame.Count == 0) return;
            // Routines that wait again for the end of a frame wait for the next one.
            Resume(endOfFrame);
        }

        internal void ResumeFixedStep()
        {
            if (fixedStep.Count == 0) return;
            Resume(fixedStep);
        }

        /// <summary>Resumes the routines waiting in a list; those that wait there again wait for the next time.</summary>
        void Resume(List<Coroutine> waiting)
        {
            // The list is emptied before stepping, so a routine that yields the same wait again
            // joins the next round instead of extending this loop. Both lists share batch, so this
            // must not be re-entered from a routine.
            batch.Clear();
            batch.AddRange(waiting);
            waiting.Clear();
            for (int i = 0; i < batch.Count; i++)
            {
                Coroutine c = batch[i];
                if (c.finished) continue;
                if (c.owner is not null && !c.owner.isActiveAndEnabled) { c.finished = true; continue; }
                Step(c);
            }
            batch.Clear();
        }

        bool Ready(Coroutine c)
        {
            switch (c.wait)
            {
                case RoutineWait.NextFrame: return true;
                case RoutineWait.GameSeconds: return Time.timeAsDouble >= c.resumeAt;
                case RoutineWait.RealSeconds: return Time.unscaledTimeAsDouble >= c.resumeAt;
                case RoutineWait.Until: return engine.Guard(c.owner, "WaitUntil", c.condition);
                case RoutineWait.While: return !engine.Guard(c.owner, "WaitWhile", c.condition);
                // A stopped routine is finished as well, so stopping it also releases the one
                // waiting for it.
                case RoutineWait.Routine: return c.awaited == null || c.awaited.finished;
                default: return false; // end-of-frame and fixed-step waits resume elsewhere
            }
        }

        void Step(Coroutine c)
        {
            if (c.invokeAction != null)
            {
                // Marked before the action runs, so IsInvoking no longer reports this invoke from
                // inside its own action.
                c.finished = true;
                engine.Guard(c.owner, c.invokeName ?? "Invoke", c.invokeAction);
                return;
            }
            if (c.destroyTarget is not null)
            {
                c.finished = true;
                EngineObject.Destroy(c.destroyTarget);
                return;
            }
            bool more;
            try
            {
                more = c.body.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends this routine only; the loop goes on with the others.
                Log.Error("Routine of " + (c.owner?.GetType().Name ?? "?") + " failed: " + e);
                more = false;
            }
            if (!more) { c.finished = true; return; }
            object y = c.body.Current;
            switch (y)
            {
                case null: c.wait = RoutineWait.NextFrame; break;
                // Counted from the current frame's clock: a 0.5 s wait yielded at 10.0 is due at
                // 10.5, and if frames fall at 10.49 and 10.51 it resumes at 10.51.
                case WaitForSeconds w: c.wait = RoutineWait.GameSeconds; c.resumeAt = Time.timeAsDouble + w.seconds; break;
                case WaitForSecondsRealtime w: c.wait = RoutineWait.RealSeconds; c.resumeAt = Time.unscaledTimeAsDouble + w.seconds; break;
                case WaitForEndOfFrame: c.wait = RoutineWait.EndOfFrame; endOfFrame.Add(c); break;
                case WaitForFixedUpdate: c.wait = RoutineWait.FixedStep; fixedStep.Add(c); break;
                case WaitUntil w: c.wait = RoutineWait.Until; c.condition = w.condition; break;
                case WaitWhile w: c.wait = RoutineWait.While; c.condition = w.condition; break;
                case Coroutine other: c.wait = RoutineWait.Routine; c.awaited = other; break;
                case IEnumerator nested:
                    c.wait = RoutineWait.Routine;
                    // The nested body becomes an entry of its own, placed after this one in
                    // running. If it finishes during a ResumeAfterUpdate pass, this routine was
                    // already looked at in that pass and goes on one frame later.
                    c.awaited = c.owner is not null ? Start(c.owner, nested) : null;
                    break;
                default: c.wait = RoutineWait.NextFrame; break;
            }
        }

        static void Compact(List<Coroutine> list)
        {
            int w = 0;
            for (int r = 0; r < list.Count; r++)
            {
                Coroutine c = list[r];
                // Survivors slide down in order: with A, C live and B finished, C moves to index 1
                // and the one leftover slot is cut off.
                if (!c.finished) list[w++] = c;
            }
            if (w < list.Count) list.RemoveRange(w, list.Count - w);
        }

        internal void Clear()
        {
            // The flags matter beyond the lists: handles held elsewhere report done, and a Resume
            // in progress skips what is left in batch.
            foreach (var c in running) c.finished = true;
            running.Clear();
            endOfFrame.Clear();
            fixedStep.Clear();
        }
    }
}
