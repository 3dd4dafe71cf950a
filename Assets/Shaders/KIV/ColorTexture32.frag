#version 330 core
// A silhouette: the texture's shape filled with the premultiplied colour.
uniform sampler2D u_tex0;
uniform vec4 u_color;
in vec2 v_uv;
out vec4 o_color;

void main()
{
    o_color = u_color * texture(u_tex0, v_uv).a;
}
