#version 330 core
// Copies the texture's colour and writes it opaque: nothing behind shows through.
uniform sampler2D u_tex0;
uniform vec4 u_color;
in vec2 v_uv;
out vec4 o_color;

void main()
{
    o_color = vec4(texture(u_tex0, v_uv).rgb * u_color.rgb, 1.0);
}
