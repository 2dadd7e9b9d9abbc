namespace Zappolo.Platform
{
    // Placeholder: replaced by the renderer's author.
    public static class RenderPipeline
    {
        public static void Render(IRenderBackend backend) { }
        public static void Register(IWorldDrawable d) { }
        public static void Unregister(IWorldDrawable d) { }
    }
}
