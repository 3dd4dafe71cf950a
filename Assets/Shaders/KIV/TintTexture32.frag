#version 330 core
// The texture times a premultiplied tint; white glyphs take the text's colour this way.
uniform sampler2D u_tex0;
uniform vec4 u_color;
in vec2 v_uv;
out vec4 o_color;

void main()
{
    // Another half level sharper than plain sprites: text is what a small window must keep readable.
    o_color = texture(u_tex0, v_uv, -0.5) * u_color;
}
