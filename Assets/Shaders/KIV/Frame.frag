#version 330 core
// The popup frame. Each quad carries its zone in the red of its vertex colour (zone * 20 / 255):
// 0 header corners, 1 header borders, 2 header fill, 3 body corners, 4 body borders, 5 body fill.
uniform sampler2D u_tex0; // header corner
uniform sampler2D u_tex1; // header border
uniform sampler2D u_tex2; // body corner
uniform sampler2D u_tex3; // body border
uniform vec4 u_color;
in vec2 v_uv;
in vec4 v_color;
out vec4 o_color;

// The fills sit under the borders' inner edges, so they match the border art's colours.
const vec3 HEADER_FILL = vec3(121.0, 77.0, 63.0) / 255.0;
const vec3 BODY_FILL = vec3(200.0, 173.0, 146.0) / 255.0;

void main()
{
    int zone = int(floor(v_color.r * 255.0 / 20.0 + 0.5));
    // All four are sampled every time: texture reads inside branches that differ per quad
    // have no reliable derivatives.
    vec4 c0 = texture(u_tex0, v_uv);
    vec4 c1 = texture(u_tex1, v_uv);
    vec4 c2 = texture(u_tex2, v_uv);
    vec4 c3 = texture(u_tex3, v_uv);
    vec4 c;
    if (zone == 0) c = c0;
    else if (zone == 1) c = c1;
    else if (zone == 2) c = vec4(HEADER_FILL, 1.0);
    else if (zone == 3) c = c2;
    else if (zone == 4) c = c3;
    // Parchment a shade lighter at the top (v = 1) than at the bottom, the base colour halfway.
    else c = vec4(BODY_FILL * (0.96 + 0.08 * v_uv.y), 1.0);
    o_color = c * u_color;
}
