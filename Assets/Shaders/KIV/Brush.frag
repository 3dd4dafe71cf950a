#version 330 core
// A flat fill; the colour arrives premultiplied and is laid over the target.
uniform vec4 u_color;
out vec4 o_color;

void main()
{
    o_color = u_color;
}
