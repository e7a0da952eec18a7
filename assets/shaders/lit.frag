// Soft workshop light: a hemisphere ambient (sky above, ground below), one key light with a gentle wrap,
// an optional highlight (_Glossiness 0..1) and a warm rim. Texture times colour ("_MainTex" x "_BaseMap" x "_Color").
VARYING vec3 fragPosition;
VARYING vec2 fragTexCoord;
VARYING vec3 fragNormal;

uniform sampler2D _MainTex;
uniform sampler2D _BaseMap;    // a second base picture (a tool's paint pattern); white when unset
uniform vec4 _Color;
uniform float _Glossiness;
uniform vec4 _EmissionColor;

uniform vec3 skyColor;
uniform vec3 groundColor;
uniform vec3 lightDirection;   // the way the light travels
uniform vec3 lightColor;       // colour times intensity
uniform vec4 rimColor;         // rgb, strength in a
uniform vec3 viewPosition;

void main()
{
    vec4 albedo = TEXTURE(_MainTex, fragTexCoord) * TEXTURE(_BaseMap, fragTexCoord) * _Color;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 toLight = -lightDirection;
    vec3 toEye = normalize(viewPosition - fragPosition);

    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
    float wrap = clamp((dot(n, toLight) + 0.3) / 1.3, 0.0, 1.0);
    vec3 diffuse = lightColor * wrap * wrap;

    // The highlight costs a power per pixel: only surfaces that ask for one pay for it.
    float gloss = clamp(_Glossiness, 0.0, 1.0);
    float specular = 0.0;
    if (gloss > 0.0)
    {
        vec3 halfway = normalize(toLight + toEye);
        specular = gloss * pow(max(dot(n, halfway), 0.0), mix(8.0, 160.0, gloss)) * step(0.0, dot(n, toLight));
    }

    float facing = 1.0 - max(dot(n, toEye), 0.0);
    float rim = facing * facing * facing * rimColor.a;

    vec3 color = albedo.rgb * (ambient + diffuse) + lightColor * specular + rimColor.rgb * rim * (0.5 + 0.5 * albedo.rgb)
               + _EmissionColor.rgb * _EmissionColor.a;
    // A soft shoulder instead of a hard clip, so bright cream and white surfaces keep their shape.
    vec3 over = max(color - 0.78, 0.0);
    color = min(color, 0.78) + over / (1.0 + over * 2.2);
    FRAG_COLOR = vec4(color, albedo.a);
}
