// The whole-screen picture of the scene, drawn once more through the edge smoother (raylib's own 2D batch).
ATTRIBUTE vec3 vertexPosition;
ATTRIBUTE vec2 vertexTexCoord;
ATTRIBUTE vec4 vertexColor;

uniform mat4 mvp;

VARYING vec2 fragTexCoord;

void main()
{
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
