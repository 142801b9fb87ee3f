#version 330
// Bloom, first pass: keep only what is brighter than the threshold.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float threshold;
out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    float bright = max(c.r, max(c.g, c.b));
    float k = smoothstep(threshold, 1.0, bright);
    finalColor = vec4(c * k, 1.0);
}
