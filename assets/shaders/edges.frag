// Smooths the stair steps along the edges of the drawn scene, at the cost of one pass over the screen instead of
// four samples a pixel. A pixel whose neighbours are all about as bright as it is (most of the picture) is kept as
// it is after five plain reads. On an edge, the brightness of the four diagonal neighbours gives the edge's direction,
// and the pixel becomes the average of a few samples taken along it: across the edge nothing is mixed, so the
// picture stays sharp, while along it the steps blend into a slope.
VARYING vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 texelSize;            // 1 / the picture's size in pixels

const vec3 LUMA = vec3(0.299, 0.587, 0.114);
const float MIN_CONTRAST = 0.05;   // below this difference nothing is an edge
const float RELATIVE_CONTRAST = 0.12;
const float MAX_SPAN = 6.0;        // the farthest (in pixels) a sample is taken along an edge

// The pixel itself and its neighbours are read whole (no filtering), which is what makes the flat parts cheap.
#if __VERSION__ >= 130
#define PIXEL(dx, dy) texelFetch(texture0, ivec2(gl_FragCoord.xy) + ivec2(dx, dy), 0).rgb
#else
#define PIXEL(dx, dy) TEXTURE(texture0, fragTexCoord + vec2(float(dx), float(dy)) * texelSize).rgb
#endif

float brightness(vec3 c) { return dot(c, LUMA); }

void main()
{
    vec3 centre = PIXEL(0, 0);
    float m = brightness(centre);
    float up = brightness(PIXEL(0, 1));
    float down = brightness(PIXEL(0, -1));
    float left = brightness(PIXEL(-1, 0));
    float right = brightness(PIXEL(1, 0));
    float lowest = min(m, min(min(up, down), min(left, right)));
    float highest = max(m, max(max(up, down), max(left, right)));
    if (highest - lowest < max(MIN_CONTRAST, highest * RELATIVE_CONTRAST))
    {
        FRAG_COLOR = vec4(centre, 1.0);
        return;
    }

    float ul = brightness(PIXEL(-1, 1));
    float ur = brightness(PIXEL(1, 1));
    float dl = brightness(PIXEL(-1, -1));
    float dr = brightness(PIXEL(1, -1));
    // The way the edge runs: across the steepest change of brightness, turned a quarter.
    vec2 along = vec2((dl + dr) - (ul + ur), (ul + dl) - (ur + dr));
    float damp = max((ul + ur + dl + dr) * 0.03, 1.0 / 128.0);
    float shortest = min(abs(along.x), abs(along.y)) + damp;
    along = clamp(along / shortest, vec2(-MAX_SPAN), vec2(MAX_SPAN)) * texelSize;

    vec3 near = 0.5 * (TEXTURE(texture0, fragTexCoord - along / 6.0).rgb + TEXTURE(texture0, fragTexCoord + along / 6.0).rgb);
    vec3 wide = 0.5 * near + 0.25 * (TEXTURE(texture0, fragTexCoord - along * 0.5).rgb + TEXTURE(texture0, fragTexCoord + along * 0.5).rgb);
    // Reaching too far can cross into another surface: then the nearer samples are used.
    float w = brightness(wide);
    FRAG_COLOR = vec4((w < lowest || w > highest) ? near : wide, 1.0);
}
