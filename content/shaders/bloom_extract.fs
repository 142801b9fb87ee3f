#version 330
// Bloom, first pass: keep only what is brighter than the threshold. Brightness is the mean of the
// brightest channel and luminance, so small white cores and gems glow while light, tinted bodies
// (a cyan alien, a pale rock) stay mostly out of the glow and keep their detail.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float threshold;
out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    float peak = max(c.r, max(c.g, c.b));
    float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
    float bright = 0.5 * (peak + luma);
    float k = smoothstep(threshold, 1.0, bright);
    finalColor = vec4(c * k * k, 1.0);
}
