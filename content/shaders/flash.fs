#version 330
// The hit flash: the sprite's own shape, washed towards white by _Flash (0 plain, 1 white).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Flash;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    finalColor = vec4(mix(c.rgb, vec3(1.0), clamp(_Flash, 0.0, 1.0)), c.a);
}
