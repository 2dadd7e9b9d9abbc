/*
 * Exercises the VorloSingleton base class through a small probe facade: how Instance finds or
 * creates the object, how duplicates and destroyed facades are handled, and how automatic start
 * waits for a GDPR answer. BeginAutoInitialize checks a config switch and then waits until the
 * consent key is stored, after which Initialize runs. Tests move that process on with host.Step
 * and watch it through the call counter, IsInitialized and the log. Reading Instance can itself
 * create the facade, so checks for its absence must come first and go by object name.
 */
using System.Linq;
using Vorlo;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Services
{
    /// <summary>A facade as the services build theirs: it waits for the GDPR answer when its switch (the ads switch here) is on.</summary>
    public sealed class ProbeFacade : VorloSingleton<ProbeFacade>
    {
        /// <summary>
        /// Raised before the IsInitialized guard in Initialize, so a repeated call shows up as 2
        /// even though it changes nothing else.
        /// </summary>
        public int initializeCalls;

        /// <summary>
        /// Static, so it can be called before a facade exists. When the selected switch is off, no
        /// object is created and neither message is logged.
        /// </summary>
        public static void BeginAutoInitialize() =>
            BeginAutoInitialize(c => c.m_AutoInitializeVorloAds, "[Probe] Beginning Auto Initialization.", "[Probe] Waiting for GDPR response...", IsGdprAnswered);

        /// <summary>
        /// Goes straight to the waiting step without passing a config switch, which is what lets a
        /// service be started by hand while its automatic start is off.
        /// </summary>
        public void AutoInitialize() => StartWaiting(null, IsGdprAnswered);

        public override void Initialize()
        {
            initializeCalls++;
            if (IsInitialized) return;
            IsInitialized = true;
        }
    }

    [Collection("engine")]
    public class VorloSingletonTests
    {
        const string FullName = "Zappolo.Tests.Services.ProbeFacade";

        /// <summary>
        /// The registered scene builds a new object on every load, so loading it twice produces a
        /// real duplicate.
        /// </summary>
        static HeadlessHost Host(TempDir dir, System.Action<HostOptions> configure = null) => ServicesTestKit.Host(dir.path, configure, e =>
            e.RegisterScene("with facade", () => new GameObject("Scene facade").AddComponent<ProbeFacade>()), startGdpr: false);

        [Fact]
        public void The_first_use_creates_one_persistent_facade_with_one_warning()
        {
            using var dir = new TempDir();
            using var host = Host(dir).Boot();
            ProbeFacade facade = ProbeFacade.Instance;
            Assert.Same(facade, ProbeFacade.Instance);
            Assert.Equal(FullName, facade.gameObject.name);
            Assert.True(facade.IsValidSingleton);
            Assert.Equal("Warning: [VorloSingleton<" + FullName + ">] Call To Instance() creating a new " + FullName + " object",
                Assert.Single(host.Log, l => l.StartsWith("Warning:")));

            host.LoadScene("s");
            host.Step();
            // Uses the object's conversion to bool; a null check would prove nothing, since the
            // local variable still holds its reference after a scene load.
            Assert.True(facade);
            Assert.Same(facade, ProbeFacade.Instance);
        }

        [Fact]
        public void A_facade_in_a_scene_is_found_and_a_later_one_removes_itself_with_the_duplicate_warning()
        {
            using var dir = new TempDir();
            using var host = Host(dir).Boot();
            host.LoadScene("with facade");
            ProbeFacade first = ProbeFacade.Instance;
            // The name proves the scene's object was found: one created on demand would be named
            // FullName and would have logged a warning.
            Assert.Equal("Scene facade", first.gameObject.name);
            Assert.DoesNotContain(host.Log, l => l.StartsWith("Warning:"));

            host.LoadScene("with facade"); // the first one survived the load; the scene brings another
            host.Step();
            Assert.Same(first, ProbeFacade.Instance);
            Assert.True(first.IsValidSingleton);
            Assert.Equal("Warning: [VorloSingleton] " + FullName + " was a duplicate singleton!", Assert.Single(host.Log, l => l.StartsWith("Warning:")));
            // Both objects carry the same name, so this lookup could return either one while the
            // copy still existed.
            Assert.Same(first.gameObject, host.FindObject("Scene facade")); // the scene's copy is gone
        }

        [Fact]
        public void A_destroyed_facade_is_replaced_on_the_next_use()
        {
            using var dir = new TempDir();
            using var host = Host(dir).Boot();
            ProbeFacade first = ProbeFacade.Instance;
            EngineObject.Destroy(first.gameObject);
            // The step lets the destruction take effect before Instance is read again.
            host.Step();
            ProbeFacade second = ProbeFacade.Instance;
            Assert.NotSame(first, second);
            Assert.True(second.IsValidSingleton);
        }

        [Fact]
        public void Auto_initialization_waits_for_the_gdpr_answer_and_initializes_once()
        {
            using var dir = new TempDir();
            using var host = Host(dir).Boot();
            ProbeFacade.BeginAutoInitialize();
            ProbeFacade facade = ProbeFacade.Instance;
            host.Step(5);
            // Five steps without a stored answer must not start the facade, however often it
            // checks.
            Assert.Equal(0, facade.initializeCalls);
            Assert.False(facade.IsInitialized);
            var lines = ServicesTestKit.Lines(host, "[Probe]");
            Assert.Equal(new[] { "Info: [Probe] Beginning Auto Initialization.", "Info: [Probe] Waiting for GDPR response..." }, lines);

            // Storing the key ends the wait whatever its value: 0 releases the facade here, and 1
            // does so in the test that starts it by hand.
            Preferences.SetInt(VorloConfig.m_GDPRConsentKey, 0); // declined is an answer too
            host.Step(5);
            // Still 1 after five steps, so the waiting ends once Initialize has run.
            Assert.Equal(1, facade.initializeCalls);
            Assert.True(facade.IsInitialized);
        }

        [Fact]
        public void With_the_gdpr_module_off_a_facade_initializes_at_its_first_check()
        {
            using var dir = new TempDir();
            using var host = Host(dir, o => o.Settings["VorloConfig.m_UsesVorloGDPR"] = "false").Boot();
            ProbeFacade.BeginAutoInitialize();
            // No step is run in between, so the first check has to happen at once and not on a
            // later frame.
            Assert.Equal(1, ProbeFacade.Instance.initializeCalls);
        }

        [Fact]
        public void A_switch_that_is_off_leaves_the_service_dormant_until_started_by_hand()
        {
            using var dir = new TempDir();
            using var host = Host(dir, o => o.Settings["VorloConfig.m_AutoInitializeVorloAds"] = "false").Boot();
            ProbeFacade.BeginAutoInitialize();
            host.Step(3);
            Assert.Null(host.FindObject(FullName));
            Assert.Empty(ServicesTestKit.Lines(host, "[Probe]"));

            // The answer is stored before the start by hand, so the first check already passes and
            // IsInitialized is true without a step.
            Preferences.SetInt(VorloConfig.m_GDPRConsentKey, 1);
            ProbeFacade.Instance.AutoInitialize();
            Assert.True(ProbeFacade.Instance.IsInitialized);
        }
    }
}
