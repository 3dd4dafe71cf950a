#version 330 core
// The texture darkened by the vertex colour: the shade of the wall laid into its bricks in the one pass,
// times the colour of the stone the bricks are in.
uniform sampler2D u_tex0;
uniform vec4 u_color;
in vec2 v_uv;
in vec4 v_color;
out vec4 o_color;

void main()
{
    o_color = texture(u_tex0, v_uv) * vec4(v_color.rgb * u_color.rgb, 1.0);
}
