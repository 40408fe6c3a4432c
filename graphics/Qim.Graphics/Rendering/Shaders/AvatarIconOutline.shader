// Avatar icon outline. The mask picture keeps the blurred coverage in red and the object's own (sharp) coverage
// in green, so the composite can tint only what lies just outside the object.
// 0 mask (every pixel of the object), 1 mask of the visible pixels only, 2 copy, 3 blur of the coverage along
// "_BlurDirection" (in texels), 4 fill of the object in "_OutlineColor", 5 outline in "_OutlineColor".
#pass Mask
#tag AvatarIconOutline
#depth off nowrite
#vertex
#version 330
layout(location = 0) in vec3 qim_Position;
uniform mat4 qim_ObjectToClip;
void main() { gl_Position = qim_ObjectToClip * vec4(qim_Position, 1.0); }
#fragment
#version 330
out vec4 fragColor;
void main() { fragColor = vec4(1.0, 1.0, 0.0, 1.0); }
#pass MaskVisible
#tag AvatarIconOutline
#depth lessequal nowrite
#vertex
#version 330
layout(location = 0) in vec3 qim_Position;
uniform mat4 qim_ObjectToClip;
void main() { gl_Position = qim_ObjectToClip * vec4(qim_Position, 1.0); }
#fragment
#version 330
out vec4 fragColor;
void main() { fragColor = vec4(1.0, 1.0, 0.0, 1.0); }
#pass Copy
#tag Blit
#cull off
#depth off nowrite
#blend off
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
out vec4 fragColor;
void main()
{
    fragColor = texture(_MainTex, v_UV);
}
#pass Blur
#tag Blit
#cull off
#depth off nowrite
#blend off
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
uniform vec4 _BlurDirection;
out vec4 fragColor;
void main()
{
    vec2 stepUv = _BlurDirection.xy * _MainTex_TexelSize.xy;
    float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
    vec4 centre = texture(_MainTex, v_UV);
    float coverage = centre.r * w[0];
    for (int i = 1; i < 5; i++)
        coverage += (texture(_MainTex, v_UV + stepUv * float(i)).r + texture(_MainTex, v_UV - stepUv * float(i)).r) * w[i];
    fragColor = vec4(coverage, centre.g, 0.0, 1.0);
}
#pass Fill
#tag Blit
#cull off
#depth off nowrite
#blend alpha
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
uniform vec4 _OutlineColor;
out vec4 fragColor;
void main()
{
    float inner = texture(_MainTex, v_UV).g;
    fragColor = vec4(_OutlineColor.rgb, _OutlineColor.a * inner);
}
#pass Composite
#tag Blit
#cull off
#depth off nowrite
#blend alpha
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
uniform vec4 _OutlineColor;
out vec4 fragColor;
void main()
{
    vec4 mask = texture(_MainTex, v_UV);
    float outline = clamp(mask.r * 4.0, 0.0, 1.0) * (1.0 - step(0.5, mask.g));
    fragColor = vec4(_OutlineColor.rgb, _OutlineColor.a * outline);
}
