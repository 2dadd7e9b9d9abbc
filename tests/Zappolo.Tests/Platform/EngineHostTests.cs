/*
 * Boots headless engine hosts on temporary data folders and checks what they leave in process-wide
 * state: the application's identity, the screen, the log file name and static fields marked for
 * clearing. Scenes and names come in through the callback given to the host, which also names the
 * scene that Boot opens. Since this state is static, the class belongs to the "engine" collection,
 * whose tests xunit does not run in parallel with one another. Inside a test, one host is disposed
 * before the next is built.
 */
using System.IO;
using System.Linq;
using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class EngineHostTests
    {
        /// <summary>
        /// Probe for the static reset: a marked field living in the test assembly itself. Being
        /// nested, it also gives the metadata scan a name in the "Outer+Inner" form.
        /// </summary>
        public static class Holder
        {
            [LiveInstance] public static object live;
        }

        /// <summary>
        /// Registers two scenes with "menu" as the first. A non-null first argument wins over that
        /// choice at Boot, while null leaves "menu" in force.
        /// </summary>
        static HeadlessHost Other(TempDir dir, string first = null) => new HeadlessHost(new HostOptions { DataDirectory = dir.path }, e =>
        {
            e.SetApplicationIdentity("Other Game", "org.example.other");
            e.RegisterScene("title", () => new GameObject("Title"));
            e.RegisterScene("menu", () => new GameObject("Menu"));
            e.SetFirstScene("menu");
        }, first);

        [Fact]
        public void The_registration_names_the_first_scene_the_application_and_its_log_file()
        {
            using var dir = new TempDir();
            using (var host = Other(dir).Boot())
            {
                Assert.Equal("menu", host.ActiveScene);
                Assert.Equal("Other Game", Application.productName);
                Assert.Equal("org.example.other", Application.identifier);
                // The log takes its name from the product name, lower-cased and with the space
                // turned into an underscore: "Other Game" gives other_game.log.
                Assert.True(File.Exists(Path.Combine(dir.path, "other_game.log")));
                Assert.False(File.Exists(Path.Combine(dir.path, "zappolo.log")));
            }
            // A host may still start elsewhere; the name goes with the engine that was given it.
            using (var host = Other(dir, "title").Boot()) Assert.Equal("title", host.ActiveScene);
            // Registers a scene but neither an identity nor a first scene, after both earlier
            // hosts are gone. Anything they left behind would show up here, and registering
            // "title" must not by itself make it the first scene.
            using (var bare = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, e => e.RegisterScene("title", () => { })).Boot())
            {
                Assert.NotEqual("title", bare.ActiveScene);
                Assert.Equal("", Application.identifier);
                Assert.NotEqual("Other Game", Application.productName);
            }
        }

        [Fact]
        public void The_game_registers_its_own_name_and_first_scene()
        {
            using var dir = new TempDir();
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            Assert.Equal(ZappoloApp.FirstScene, host.engine.firstScene);
            Assert.Equal(ZappoloApp.Identifier, Application.identifier);
            Assert.True(File.Exists(Path.Combine(dir.path, "zappolo.log")));
        }

        [Fact]
        public void Only_the_assemblies_asked_for_have_their_statics_cleared()
        {
            using var dir = new TempDir();
            object first = new object();
            Holder.live = first;
            using (new HeadlessHost(new HostOptions { DataDirectory = dir.path }, null))
            {
                // Named like the game's or not, an assembly nobody registered is left alone.
                Assert.Same(first, Holder.live);
                // Clears the marked field at once and also enrols the assembly, so that later host
                // disposals and constructions clear it as well.
                Engine.ResetStaticsOf(typeof(Holder).Assembly);
                Assert.Null(Holder.live);
                Holder.live = new object();
            }
            // The object stored just before the host ended is gone, so disposal clears enrolled
            // assemblies.
            Assert.Null(Holder.live);
            // Stored while no host exists, so only the constructor on the next line can clear it;
            // the enrolment outlives the host it was made under.
            Holder.live = new object();
            using (new HeadlessHost(new HostOptions { DataDirectory = dir.path }, null)) Assert.Null(Holder.live);
        }

        [Fact]
        public void Reading_the_marks_from_metadata_finds_what_walking_every_type_finds()
        {
            // The engine's own marks (attribute defined in the assembly), the game's and these tests'
            // (attribute referenced from another assembly, a nested holder type).
            foreach (Assembly a in new[] { typeof(Engine).Assembly, typeof(ZappoloApp).Assembly, typeof(Holder).Assembly })
            {
                var fromMetadata = StaticsReset.ScanMetadata(a);
                var walked = StaticsReset.ScanTypes(a);
                Assert.NotNull(fromMetadata);
                // Arrays are compared element by element, so both scans must agree on the order of
                // members as well as on the set.
                Assert.Equal(Names(walked.fields), Names(fromMetadata.fields));
                Assert.Equal(Names(walked.props), Names(fromMetadata.props));
                Assert.Equal(Names(walked.methods), Names(fromMetadata.methods));
            }
            // Guards against two empty results agreeing with each other, by naming one field that
            // has to be found.
            Assert.Contains("Zappolo.Tests.Platform.EngineHostTests+Holder.live", Names(StaticsReset.ScanMetadata(typeof(Holder).Assembly).fields));
        }

        static string[] Names(System.Collections.Generic.IEnumerable<MemberInfo> members) =>
            members.Select(m => m.DeclaringType.FullName + "." + m.Name).ToArray();

        [Fact]
        public void The_host_surface_sets_the_screen_and_keeps_the_last_real_size()
        {
            using var dir = new TempDir();
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path, ScreenWidth = 800, ScreenHeight = 600 }, null);
            Engine e = host.engine;
            Assert.Equal((800, 600), (Screen.width, Screen.height));
            e.SetScreenSize(1920, 1080);
            e.SetScreenSize(0, 0); // minimised
            Assert.Equal((1920, 1080), (Screen.width, Screen.height));
            e.SetScreenDpi(144f);
            e.SetScreenDpi(0f);
            // Zero and NaN are both ignored, so the 144 set first still stands.
            e.SetScreenDpi(float.NaN);
            Assert.Equal(144f, Screen.dpi);
            e.SetFullScreen(true);
            Assert.True(Screen.fullScreen);
            e.SetPlatform(RuntimePlatform.WindowsPlayer);
            Assert.Equal(RuntimePlatform.WindowsPlayer, Application.platform);
            Assert.False(e.HasScene("nothing"));
        }

        [Fact]
        public void The_window_program_uses_only_the_engines_public_surface()
        {
            // Read from the built assembly's attributes, so granting the desktop program access to
            // internals fails here even though everything would still compile.
            string[] friends = typeof(Engine).Assembly.GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => a.AssemblyName).ToArray();
            Assert.DoesNotContain("Zappolo.Desktop", friends);
        }
    }
}
