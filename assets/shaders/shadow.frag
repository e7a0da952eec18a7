// The soft round shadow under a gadget: darkest in the middle, fading to nothing at the rim of the quad.
VARYING vec3 fragPosition;
VARYING vec2 fragTexCoord;
VARYING vec3 fragNormal;

uniform vec4 _Color;   // shadow colour, opacity in a

void main()
{
    float d = length(fragTexCoord * 2.0 - 1.0);
    // Full strength over the footprint (the inner 60%), then a soft fade to the edge of the quad.
    float a = 1.0 - smoothstep(0.45, 1.0, d);
    FRAG_COLOR = vec4(_Color.rgb, _Color.a * a);
}
