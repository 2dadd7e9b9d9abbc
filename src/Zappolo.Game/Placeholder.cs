namespace Zappolo { internal static class Placeholder {} }
