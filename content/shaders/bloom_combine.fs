#version 330
// Bloom, last pass: the scene plus the blurred glow, added as a screen (the glow fills what is left
// below white), so halos light the dark around a bright pixel without burning the sprite itself flat.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D glow;
uniform float intensity;
out vec4 finalColor;

void main()
{
    vec3 scene = texture(texture0, fragTexCoord).rgb;
    vec3 g = clamp(texture(glow, fragTexCoord).rgb * intensity, 0.0, 1.0);
    finalColor = vec4(scene + g * (1.0 - scene), 1.0);
}
