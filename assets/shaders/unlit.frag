// Flat colour: texture times colour, no light (also the additive glow).
VARYING vec3 fragPosition;
VARYING vec2 fragTexCoord;
VARYING vec3 fragNormal;

uniform sampler2D _MainTex;
uniform vec4 _Color;

void main()
{
    FRAG_COLOR = TEXTURE(_MainTex, fragTexCoord) * _Color;
}
