using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests
{
    /// <summary>The engine keeps live statics, so every test that runs it shares this serial collection.</summary>
    [CollectionDefinition("engine", DisableParallelization = true)]
    public class EngineCollection : ICollectionFixture<GameStatics> { }

    /// <summary>
    /// Many tests build the game's scenes into hosts of their own instead of registering the whole game;
    /// the game's live instances must still start empty in each of them, as they do in the game's hosts.
    /// </summary>
    public sealed class GameStatics
    {
        public GameStatics() => Engine.ResetStaticsOf(typeof(ZappoloApp).Assembly);
    }
}
