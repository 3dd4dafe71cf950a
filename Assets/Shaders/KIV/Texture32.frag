#version 330 core
// The texture with its own (premultiplied) alpha, laid over the target.
uniform sampler2D u_tex0;
in vec2 v_uv;
out vec4 o_color;

void main()
{
    o_color = texture(u_tex0, v_uv);
}
