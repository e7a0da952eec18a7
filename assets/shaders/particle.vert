// Particle billboards: the host builds camera-facing quads in world space (already mirrored) each frame.
ATTRIBUTE vec3 vertexPosition;
ATTRIBUTE vec2 vertexTexCoord;
ATTRIBUTE vec4 vertexColor;

uniform mat4 mvp;

VARYING vec2 fragTexCoord;
VARYING vec4 fragColor;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
