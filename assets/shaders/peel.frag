// A peeling stencil film, drawn from both sides. The printed face shows the film ("_MainTex" x "_Color") with its
// open holes cut out; the underside, seen once the film curls back, is plain and a little lighter. Lit like the
// rest of the workshop (hemisphere ambient, key light, rim), with a gloss on the curl so its roundness reads, a
// soft shadow inside the curl and where the curl meets the film still lying down.
VARYING vec3 fragPosition;
VARYING vec2 fragTexCoord;
VARYING vec3 fragNormal;
VARYING vec3 fragPeel;             // x: distance past the roll line (film units), y: turn round the curl / pi, z: visibility

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _RollPos2;

uniform vec3 skyColor;
uniform vec3 groundColor;
uniform vec3 lightDirection;   // the way the light travels
uniform vec3 lightColor;       // colour times intensity
uniform vec4 rimColor;         // rgb, strength in a
uniform vec3 viewPosition;

const float PEEL_FROM = 0.25;
const float PEEL_TO = 1.5;
const vec3 PAPER = vec3(0.95, 0.96, 0.95);  // the film's unprinted underside
const float UNDERSIDE_TINT = 0.5;           // how much of the film's own colour shows through it
const float CONTACT = 0.5;                  // darkening of the flat film right at the foot of the curl
const float CONTACT_WIDTH = 0.35;           // how far (film units) that shadow reaches
const float INSIDE = 0.6;                   // darkening deep inside the curl
const float UNDER_CURL = 0.25;              // darkening of the curl's outside where it nears the sticker
const float EDGE = 0.72;                    // brightness of the underside's cut edge
const float GLOSS = 0.45;

void main()
{
    vec4 tex = TEXTURE(_MainTex, fragTexCoord);
    float alpha = tex.a * _Color.a * fragPeel.z;
    if (alpha < 0.02) discard;   // the stencil's open holes go right through the film

    float past = fragPeel.x;
    float turn = fragPeel.y;
    float progress = _RollPos2.x;
    // Shadows belong to a film half peeled: none while it lies flat, none once it has left the sticker.
    float peeling = smoothstep(PEEL_FROM, PEEL_FROM + 0.08, progress) * (1.0 - smoothstep(PEEL_TO - 0.05, PEEL_TO + 0.6, progress));

    vec3 n = normalize(fragNormal);
    vec3 albedo;
    float shade;
    if (gl_FrontFacing)
    {
        albedo = tex.rgb * _Color.rgb;
        // Right at the foot of the curl the film lies in its shadow; inside the curl it is darker still. (A film
        // lying flat, as it does all the while it is painted, has no shadow to work out.)
        shade = 1.0;
        if (peeling > 0.0)
        {
            float foot = past <= 0.0 ? CONTACT * exp(past / CONTACT_WIDTH) : mix(CONTACT, INSIDE, smoothstep(0.0, 0.6, turn));
            shade = 1.0 - foot * peeling;
        }
    }
    else
    {
        n = -n;
        albedo = mix(PAPER, PAPER * tex.rgb * _Color.rgb * 1.15, UNDERSIDE_TINT);
        // The cut edge of the sheet shows as a fine darker line, so the curled film stands out against the sticker.
        vec2 toEdge = min(fragTexCoord, 1.0 - fragTexCoord);
        albedo *= mix(EDGE, 1.0, smoothstep(0.004, 0.014, min(toEdge.x, toEdge.y)));
        shade = 1.0 - UNDER_CURL * (1.0 - smoothstep(0.0, 0.3, turn)) * peeling;
    }

    vec3 toLight = -lightDirection;
    vec3 toEye = normalize(viewPosition - fragPosition);
    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
    float wrap = clamp((dot(n, toLight) + 0.3) / 1.3, 0.0, 1.0);
    vec3 diffuse = lightColor * wrap * wrap;

    // Only the lifted film catches a highlight: the flat film looks as it did before the peel.
    float gloss = GLOSS * smoothstep(0.0, 0.15, past);
    float specular = 0.0;
    if (gloss > 0.0)
    {
        vec3 halfway = normalize(toLight + toEye);
        specular = gloss * pow(max(dot(n, halfway), 0.0), mix(8.0, 160.0, gloss)) * step(0.0, dot(n, toLight));
    }
    float facing = 1.0 - max(dot(n, toEye), 0.0);
    float rim = facing * facing * facing * rimColor.a;

    vec3 color = albedo * (ambient + diffuse) + rimColor.rgb * rim * (0.5 + 0.5 * albedo);
    // The soft shoulder of the lit surfaces, taken on the brightest channel so a pale film keeps its tint in the
    // workshop's bright light; the shadows go on after it, so they read however bright the film is.
    float peak = max(max(color.r, color.g), max(color.b, 1e-4));
    float over = max(peak - 0.78, 0.0);
    color *= (min(peak, 0.78) + over / (1.0 + over * 2.2)) / peak;
    color = color * shade + lightColor * specular * 0.6;
    FRAG_COLOR = vec4(color, alpha);
}
