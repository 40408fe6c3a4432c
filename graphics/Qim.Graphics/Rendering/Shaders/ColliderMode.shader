// Collider mode: the collider groups drawn again in one flat, see-through colour each ("_Color" of the on and
// off materials); the feature's depth and stencil state decides what overlaps.
#queue transparent
#pass Fill
#tag Forward
#depth lessequal nowrite
#blend alpha
#vertex
#version 330
layout(location = 0) in vec3 qim_Position;
uniform mat4 qim_ObjectToClip;
void main() { gl_Position = qim_ObjectToClip * vec4(qim_Position, 1.0); }
#fragment
#version 330
uniform vec4 _Color;
out vec4 fragColor;
void main() { fragColor = _Color; }
