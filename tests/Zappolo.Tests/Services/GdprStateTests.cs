/*
 * Checks what VorloGdpr and VorloConfig answer before the applicability is known, with the module
 * switched off, while a decision is awaited and after it is made. ServicesTestKit.Host builds the
 * host, and startGdpr: false leaves the module unstarted so that its properties can be asked too
 * early. Settings go in through the options, stored answers through Preferences. This state is
 * static, so the class belongs to the engine collection and doesn't run beside its other tests.
 */
using System;
using System.Collections;
using Vorlo;
using Vorlo.Gdpr;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Services
{
    [Collection("engine")]
    public class GdprStateTests
    {
        [Fact]
        public void Before_the_applicability_is_known_the_questions_fail_or_answer_false_with_an_error()
        {
            using var dir = new TempDir();
            using var host = ServicesTestKit.Host(dir.path, startGdpr: false).Boot();

            // Three ways of answering too early: this question gives false and logs an error, the
            // applicability and tracking questions throw, and the last two give false without an
            // exception.
            Assert.False(VorloGdpr.IsConsentPromptRequired);
            Assert.Equal("Error: [VorloGDPR] IsConsentPromptRequired was checked before initialization was complete.",
                Assert.Single(ServicesTestKit.Lines(host, "IsConsentPromptRequired")));
            var e = Assert.Throws<InvalidOperationException>(() => VorloGdpr.IsGdprApplicable);
            Assert.Equal("[VorloGDPR] Cannot check consent until after initialization is complete", e.Message);
            Assert.Throws<InvalidOperationException>(() => VorloGdpr.IsTrackingAllowed);
            Assert.False(VorloGdpr.IsGdprResponseReady);
            Assert.False(VorloGdpr.DidPromptForGdprConsent);
        }

        [Theory]
        [InlineData("VorloConfig.m_UsesVorloGDPR")]
        [InlineData("VorloConfig.m_AutoInitializeVorloGDPR")]
        public void Switched_off_the_module_never_initializes(string setting)
        {
            using var dir = new TempDir();
            using var host = ServicesTestKit.Host(dir.path, o => o.Settings[setting] = "false");
            int popups = 0;
            // Counts requests for the popup, so the zero at the end shows that none was made
            // rather than that none was seen.
            VorloGdpr.showConsentPopup = () => popups++;
            host.Boot();
            host.Step(5);
            Assert.False(VorloGdpr.IsInitialized);
            Assert.Null(host.FindObject("VorloGdpr"));
            Assert.Empty(ServicesTestKit.Lines(host, "[VorloGDPR]"));
            Assert.False(VorloGdpr.IsConsentPromptRequired);
            Assert.Equal(0, popups);
        }

        [Fact]
        public void Waiting_for_the_answer_calls_back_at_once_when_ready_and_otherwise_once_when_it_becomes_ready()
        {
            using var dir = new TempDir();
            using var host = ServicesTestKit.Host(dir.path);
            // Applicability is stored but no decision, so start finishes from the cache while the
            // answer stays open. That is the state in which callbacks have to be kept.
            Preferences.SetInt(VorloConfig.m_IsGDPRApplicableKey, 1);
            VorloGdpr.showConsentPopup = () => { };
            host.Boot();

            int early = 0;
            VorloGdpr.WaitForIsTrackingAllowed(() => early++);
            // A null callback must be accepted, and must not upset the notification of the one
            // registered before it.
            VorloGdpr.WaitForIsTrackingAllowed(null);
            var routine = host.FindObject("Root").AddComponent<RoutineProbe>();
            routine.Run(VorloGdpr.WaitForIsTrackingAllowed());
            host.Step(3);
            Assert.Equal(0, early);
            Assert.False(routine.done);

            VorloGdpr.IsTrackingAllowed = true;
            // No frame has run since the assignment, so the callback came from within the setter.
            Assert.Equal(1, early);
            // The coroutine form, unlike the callback, notices the answer when frames run.
            host.Step(2);
            Assert.True(routine.done);

            VorloGdpr.IsTrackingAllowed = false; // a changed decision is not a new answer
            Assert.Equal(1, early);
            int late = 0;
            VorloGdpr.WaitForIsTrackingAllowed(() => late++);
            Assert.Equal(1, late);
            Assert.False(VorloGdpr.IsTrackingAllowed);
        }

        /// <summary>
        /// With the module unused a stored decision has no effect: even 0 gives true and true. With
        /// it in use, a stored 0, 1 or 2 counts as a response, but of these just 1 allows tracking.
        /// </summary>
        [Theory]
        // uses GDPR, stored decision (null: none) → GDPRResponded, tracking allowed
        [InlineData(false, null, true, true)]
        [InlineData(false, 0, true, true)]
        [InlineData(true, null, false, false)]
        [InlineData(true, 0, true, false)]
        [InlineData(true, 1, true, true)]
        [InlineData(true, 2, true, false)]
        public void The_configuration_tells_the_services_whether_the_decision_is_known_and_allows_tracking(bool usesGdpr, int? decision, bool responded, bool allowed)
        {
            using var dir = new TempDir();
            using var host = ServicesTestKit.Host(dir.path, o => o.Settings["VorloConfig.m_UsesVorloGDPR"] = usesGdpr ? "true" : "false", startGdpr: false).Boot();
            // Written after Boot, so the two properties have to look at the preference when asked;
            // a value remembered from start would fail the rows with a decision.
            if (decision.HasValue) Preferences.SetInt(VorloConfig.m_GDPRConsentKey, decision.Value);
            Assert.Equal(responded, VorloConfig.Instance.GDPRResponded);
            Assert.Equal(allowed, VorloConfig.Instance.IsTrackingAllowed);
        }

        /// <summary>
        /// Gives a coroutine a component to run on and records when it has finished.
        /// </summary>
        sealed class RoutineProbe : Behaviour
        {
            public bool done;
            public void Run(IEnumerator body) => StartCoroutine(Wrap(body));

            IEnumerator Wrap(IEnumerator body)
            {
                // Yielding the nested coroutine holds back the next line until the body ends;
                // without it done would be true at once.
                yield return StartCoroutine(body);
                done = true;
            }
        }
    }
}
