#version 330 core
// Writes its colour as it stands, alpha included, without blending.
uniform vec4 u_color;
out vec4 o_color;

void main()
{
    o_color = u_color;
}
