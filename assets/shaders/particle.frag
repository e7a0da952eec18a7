// A particle: its texture (or a soft-edged square) tinted by its colour over life.
VARYING vec2 fragTexCoord;
VARYING vec4 fragColor;

uniform sampler2D _MainTex;

void main()
{
    vec4 c = TEXTURE(_MainTex, fragTexCoord) * fragColor;
    if (c.a < 0.01) discard;
    FRAG_COLOR = c;
}
