#version 330
// Bloom, last pass: the scene plus the blurred glow.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D glow;
uniform float intensity;
out vec4 finalColor;

void main()
{
    vec3 scene = texture(texture0, fragTexCoord).rgb;
    vec3 g = texture(glow, fragTexCoord).rgb;
    finalColor = vec4(scene + g * intensity, 1.0);
}
