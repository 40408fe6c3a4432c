/*
 * Blurs the camera's colour target with two one-dimensional blits of the same shader. Create
 * builds the materials and the pass from Sigma, AddRenderPasses queues that pass for a camera, and
 * Execute records and runs the blits. Sigma is fixed at construction and must be above zero, since
 * the shader divides by it.
 */
using Qim.Engine.Rendering;

namespace Qim.Bench.Graphics;

/// <summary>
/// The peer of the dual blur: a separable Gaussian of the camera's picture at full size, across into a temporary
/// target and back down onto the picture. Taps go in pairs through bilinear filtering, weights are stepped
/// incrementally in the shader, and the kernel reaches three sigmas: the usual fast form of this blur. One pass,
/// two materials: one steps across, one down.
/// </summary>
internal sealed class GaussianBlurFeature(float sigma) : RendererFeature
{
    /// <summary>
    /// Each loop step merges taps i and i + 1 into one bilinear fetch, placed between them by their
    /// weights. Sigma 12 gives radius 36, so i runs 1, 3 to 35: 18 pairs on each side plus the
    /// centre, 37 fetches. Dividing by total makes up for the cut-off tails, so a flat colour keeps
    /// its brightness.
    /// </summary>
    private const string Source = """
        #pass Blur
        #tag Blit
        #cull off
        #depth off nowrite
        #vertex
        #version 330
        layout(location = 0) in vec3 qim_Position;
        layout(location = 2) in vec2 qim_UV;
        out vec2 v_UV;
        void main() { v_UV = qim_UV; gl_Position = vec4(qim_Position.xy, 0.0, 1.0); }
        #fragment
        #version 330
        in vec2 v_UV;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_TexelSize;
        uniform float _Sigma;
        uniform vec4 _Direction;
        out vec4 fragColor;
        void main()
        {
            vec2 stepUv = _Direction.xy * _MainTex_TexelSize.xy;
            int radius = int(ceil(3.0 * _Sigma));
            // g.x: weight at the current tap, g.y and g.z step it along the curve with two multiplications.
            vec3 g = vec3(1.0 / (sqrt(6.2831853) * _Sigma), exp(-0.5 / (_Sigma * _Sigma)), 0.0);
            g.z = g.y * g.y;
            vec4 sum = texture(_MainTex, v_UV) * g.x;
            float total = g.x;
            g.xy *= g.yz;
            for (int i = 1; i <= radius; i += 2)
            {
                float w0 = g.x;
                g.xy *= g.yz;
                float w1 = g.x;
                g.xy *= g.yz;
                float w = w0 + w1;
                float offset = float(i) + w1 / w;
                sum += (texture(_MainTex, v_UV + stepUv * offset) + texture(_MainTex, v_UV - stepUv * offset)) * w;
                total += 2.0 * w;
            }
            fragColor = sum / total;
        }
        """;

    /// <summary>
    /// Null until Create has run; AddRenderPasses queues nothing before that.
    /// </summary>
    private GaussianPass? _pass;

    public float Sigma { get; } = sigma;

    public override void Create()
    {
        var shader = ShaderFile.Parse(Source, "Bench/SeparableGaussian");
        var across = new Material(shader) { Name = "gaussian across" };
        across.SetFloat("_Sigma", Sigma);
        // The shader multiplies this by the texel size, so (1, 0) steps one pixel sideways and (0,
        // 1) one pixel vertically.
        across.SetVector("_Direction", new Engine.Mathematics.Vec4(1f, 0f, 0f, 0f));
        var down = new Material(shader) { Name = "gaussian down" };
        down.SetFloat("_Sigma", Sigma);
        down.SetVector("_Direction", new Engine.Mathematics.Vec4(0f, 1f, 0f, 0f));
        _pass = new GaussianPass(across, down);
    }

    public override void AddRenderPasses(CameraPipeline renderer, in RenderingData data)
    {
        if (_pass is not null) renderer.EnqueuePass(_pass);
    }

    private sealed class GaussianPass : RenderPass
    {
        private static readonly int s_half = ShaderIds.Of("_GaussianHalf");
        private readonly Material _across;
        private readonly Material _down;

        public GaussianPass(Material across, Material down)
        {
            _across = across;
            _down = down;
            Event = PassEvent.AfterTransparents;
            // BlurPeerBenchmarks picks GPU scopes whose name ends in "BlurPass"; a name without
            // that ending would drop out of its printed times.
            ProfilingName = "GaussianBlurPass";
        }

        public override void Execute(RenderContext context, in RenderingData data)
        {
            var cmd = context.Buffers.Get("GaussianBlurPass");
            // The temporary target has the camera target's full size, whatever its name says. It
            // keeps either blit from reading the target it writes.
            cmd.GetTemporaryRT(s_half, data.CameraTarget.Width, data.CameraTarget.Height);
            cmd.Blit(RenderTargetId.CameraColor, s_half, _across, 0);
            cmd.Blit(s_half, RenderTargetId.CameraColor, _down, 0);
            cmd.ReleaseTemporaryRT(s_half);
            // The buffer is executed before it goes back to the pool.
            context.ExecuteCommandBuffer(cmd);
            context.Buffers.Release(cmd);
        }
    }
}
