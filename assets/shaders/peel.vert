// A stencil film peeling off its sticker. The x of "_RollPos2" is the peel progress: 0 lies flat, the film rolls
// back from its right edge over a paper-like curl as it grows, is fully off by 1.5, then tips up and flies away up
// and to the left, shrinking to nothing by 28 (the game drives it on to 100).
// The same arithmetic, line for line, is in src/Dapplewick.Desktop/Rendering/PeelCurl.cs; change both together.
//
// The mesh lies in its local x-y plane (u along +x, v along +y) with its printed face along local -z. Positions
// arrive mirrored into GL's space, (x, y, -z), so here the film's "up", away from the sticker, is +z.
ATTRIBUTE vec3 vertexPosition;
ATTRIBUTE vec2 vertexTexCoord;
ATTRIBUTE vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _RollPos2;            // x: peel progress

VARYING vec3 fragPosition;
VARYING vec2 fragTexCoord;
VARYING vec3 fragNormal;
VARYING vec3 fragPeel;             // x: distance past the roll line (film units), y: turn round the curl / pi, z: visibility

const float PI = 3.14159265;
const float FILM_SIZE = 4.0;
const float TILT = 0.35;
const float PEEL_FROM = 0.25;
const float PEEL_TO = 1.5;
const float RADIUS_FROM = 0.3;
const float RADIUS_TO = 0.44;
const float LIFT_FROM = 0.12;
const float LIFT_TO = 0.42;
const float MARGIN = 0.02;
const float DRIFT_RATE = 30.0;
const float RISE_SPEED = 2.0;
const float RISE_ACCEL = 2.5;
const float SLIDE_SPEED = 2.5;
const float SLIDE_ACCEL = 9.0;
const float TUMBLE = 2.2;
const float FADE_FROM = 12.0;
const float FADE_TO = 28.0;

// Turns v by angle in the plane of the peel direction and the up axis.
vec3 turnAbout(vec3 v, vec2 dir, float angle)
{
    float a = dot(v.xy, dir);
    vec2 side = v.xy - dir * a;
    float c = cos(angle), s = sin(angle);
    return vec3(side + dir * (a * c - v.z * s), a * s + v.z * c);
}

void main()
{
    float progress = _RollPos2.x;
    vec2 dir = normalize(vec2(1.0, -TILT));
    float f = clamp((progress - PEEL_FROM) / (PEEL_TO - PEEL_FROM), 0.0, 1.0);
    float r = mix(RADIUS_FROM, RADIUS_TO, f);
    float lift = mix(LIFT_FROM, LIFT_TO, f);
    float reach = 0.5 * FILM_SIZE * (abs(dir.x) + abs(dir.y));
    float line = mix(reach + MARGIN, -reach - MARGIN, f);

    // Past the roll line the film wraps round a cylinder lying on the sticker, up to just short of half a turn,
    // then carries on straight, rising a little, like paper held by its free end.
    vec2 onFilm = vertexPosition.xy;
    float past = dot(onFilm, dir) - line;
    float s = max(past, 0.0);
    float turn = min(s / r, PI - lift);
    float rest = s - turn * r;
    float along = r * sin(turn) + rest * cos(turn);
    float up = r * (1.0 - cos(turn)) + rest * sin(turn);
    vec3 pos = vec3(onFilm + dir * (along - s), vertexPosition.z + up);
    vec3 normal = vec3(-sin(turn) * dir, cos(turn));

    // Once all of it is off, the rolled film tips about its curl and flies up and to the left, shrinking at the end.
    float g = max(progress - PEEL_TO, 0.0) / DRIFT_RATE;
    vec3 pivot = vec3(dir * line, r);
    float tip = -TUMBLE * g;
    pos = pivot + turnAbout(pos - pivot, dir, tip);
    normal = turnAbout(normal, dir, tip);
    float keep = 1.0 - smoothstep(FADE_FROM, FADE_TO, progress);
    vec3 drift = vec3(-(SLIDE_SPEED * g + SLIDE_ACCEL * g * g), 0.0, RISE_SPEED * g + RISE_ACCEL * g * g);
    pos = pivot + (pos - pivot) * keep + drift;

    fragPosition = vec3(matModel * vec4(pos, 1.0));
    fragTexCoord = vertexTexCoord;
    fragNormal = vec3(matNormal * vec4(normal, 0.0));
    fragPeel = vec3(past, turn / PI, keep);
    gl_Position = mvp * vec4(pos, 1.0);
}
