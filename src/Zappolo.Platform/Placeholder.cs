namespace Zappolo.Platform { internal static class Placeholder {} }
