#version 330 core
// Light added onto the target (blended ONE, ONE): glows and flashes.
uniform sampler2D u_tex0;
uniform vec4 u_color;
in vec2 v_uv;
out vec4 o_color;

void main()
{
    o_color = texture(u_tex0, v_uv) * u_color;
}
