// Overdraw heat: every fragment adds the same warm amount, so a pixel covered n times is n steps bright.
#pass Heat
#tag Forward
#cull off
#depth off nowrite
#blend additive
#vertex
#version 330
layout(location = 0) in vec3 qim_Position;
uniform mat4 qim_ObjectToClip;
void main() { gl_Position = qim_ObjectToClip * vec4(qim_Position, 1.0); }
#fragment
#version 330
out vec4 fragColor;
void main() { fragColor = vec4(0.25, 0.1, 0.04, 1.0); }
