using Xunit;

namespace Zappolo.Tests
{
    /// <summary>The engine keeps live statics, so every test that runs it shares this serial collection.</summary>
    [CollectionDefinition("engine", DisableParallelization = true)]
    public class EngineCollection { }
}
