using Qim.Engine.Rendering;

namespace Qim;

public sealed partial class DualBlur
{
    /// <summary>
    /// Per camera: levels of (screen size &gt;&gt; Downsample), halved down to 1 pixel, each with a "down" and an "up"
    /// target; the picture goes down the levels with pass 0 and back up with pass 1 onto the camera's picture. The
    /// last "up" written (or the deepest "down" with one level) is left for the pipeline to free with the camera.
    /// An <c>Iteration</c> outside 1..16 is clamped into it and a negative <c>Downsample</c> counts as 0.
    /// </summary>
    public sealed class DualBlurPass : RenderPass
    {
        public const int k_MaxPyramidSize = 16;

        /// <summary>The two temporary targets of one pyramid level, by shader property id.</summary>
        public readonly record struct Level(int down, int up);

        private static readonly int[] s_down = Ids("_BlurMipDown");
        private static readonly int[] s_up = Ids("_BlurMipUp");

        public Settings settings = new();
        public readonly Level[] m_Pyramid = new Level[k_MaxPyramidSize];
        public readonly int BlurOffset = ShaderIds.Of("_Offset");
        private RenderTargetId m_cameraColorRT = RenderTargetId.CameraColor;

        public DualBlurPass() => ProfilingName = "DualBlurPass";

        public RenderTargetId CameraColorTarget => m_cameraColorRT;

        public void Setup(RenderTargetId cameraColorRT)
        {
            m_cameraColorRT = cameraColorRT;
            for (var i = 0; i < k_MaxPyramidSize; i++) m_Pyramid[i] = new Level(s_down[i], s_up[i]);
        }

        /// <summary>The level count the pass uses for a setting: 1 to 16.</summary>
        public static int Levels(int iteration) => Math.Clamp(iteration, 1, k_MaxPyramidSize);

        public override void Execute(RenderContext context, in RenderingData data)
        {
            var cmd = context.Buffers.Get("DualBlurPass");
            try
            {
                if (Material.IsMissing(settings.BlurMaterial)) settings.BlurMaterial = new Material(Shader.Find(ShaderName)) { Name = "dual blur" };
                var material = settings.BlurMaterial!;
                cmd.SetGlobalFloat(BlurOffset, settings.Offset);
                // Shifts past 31 bits would wrap around in C#; past 30 every level is 1 pixel anyway.
                var shift = Math.Clamp(settings.Downsample, 0, 30);
                int w = Math.Max(data.ScreenWidth >> shift, 1), h = Math.Max(data.ScreenHeight >> shift, 1);
                var levels = Levels(settings.Iteration);
                var last = m_cameraColorRT;
                for (var i = 0; i < levels; i++)
                {
                    cmd.GetTemporaryRT(m_Pyramid[i].down, w, h, 0, TextureFilter.Bilinear);
                    cmd.GetTemporaryRT(m_Pyramid[i].up, w, h, 0, TextureFilter.Bilinear);
                    cmd.Blit(last, m_Pyramid[i].down, material, 0);
                    last = m_Pyramid[i].down;
                    w = Math.Max(w / 2, 1);
                    h = Math.Max(h / 2, 1);
                }
                var lastUp = m_Pyramid[levels - 1].down;
                for (var i = levels - 2; i >= 0; i--)
                {
                    cmd.Blit(lastUp, m_Pyramid[i].up, material, 1);
                    lastUp = m_Pyramid[i].up;
                }
                cmd.Blit(lastUp, m_cameraColorRT, material, 1);
                for (var i = 0; i < levels; i++)
                {
                    if (m_Pyramid[i].down != lastUp) cmd.ReleaseTemporaryRT(m_Pyramid[i].down);
                    if (m_Pyramid[i].up != lastUp) cmd.ReleaseTemporaryRT(m_Pyramid[i].up);
                }
                context.ExecuteCommandBuffer(cmd);
            }
            finally { context.Buffers.Release(cmd); }
        }

        private static int[] Ids(string prefix)
        {
            var ids = new int[k_MaxPyramidSize];
            for (var i = 0; i < ids.Length; i++) ids[i] = ShaderIds.Of(prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return ids;
        }
    }
}
