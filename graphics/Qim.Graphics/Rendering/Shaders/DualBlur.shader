// Dual-filter blur: pass 0 halves the picture with a 5-tap box, pass 1 doubles it with an 8-tap tent.
// Both spread their taps by "_Offset" half-texels of the level they read.
#pass Down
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
uniform float _Offset;
out vec4 fragColor;
void main()
{
    vec2 h = _MainTex_TexelSize.xy * 0.5 * _Offset;
    vec4 sum = texture(_MainTex, v_UV) * 4.0;
    sum += texture(_MainTex, v_UV - h);
    sum += texture(_MainTex, v_UV + h);
    sum += texture(_MainTex, v_UV + vec2(h.x, -h.y));
    sum += texture(_MainTex, v_UV - vec2(h.x, -h.y));
    fragColor = sum * 0.125;
}
#pass Up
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
uniform float _Offset;
out vec4 fragColor;
void main()
{
    vec2 h = _MainTex_TexelSize.xy * 0.5 * _Offset;
    vec4 sum = texture(_MainTex, v_UV + vec2(-h.x * 2.0, 0.0));
    sum += texture(_MainTex, v_UV + vec2(-h.x, h.y)) * 2.0;
    sum += texture(_MainTex, v_UV + vec2(0.0, h.y * 2.0));
    sum += texture(_MainTex, v_UV + vec2(h.x, h.y)) * 2.0;
    sum += texture(_MainTex, v_UV + vec2(h.x * 2.0, 0.0));
    sum += texture(_MainTex, v_UV + vec2(h.x, -h.y)) * 2.0;
    sum += texture(_MainTex, v_UV + vec2(0.0, -h.y * 2.0));
    sum += texture(_MainTex, v_UV + vec2(-h.x, -h.y)) * 2.0;
    fragColor = sum / 12.0;
}
