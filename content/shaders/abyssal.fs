#version 330
// The abyssal look: colours sink towards a deep violet, highlights keep a cold rim.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Abyssal;
uniform float time;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    float k = clamp(_Abyssal, 0.0, 1.0);
    float luma = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    vec3 deep = mix(vec3(0.10, 0.02, 0.18), vec3(0.75, 0.35, 1.0), luma);
    float pulse = 0.85 + 0.15 * sin(time * 3.0 + fragTexCoord.y * 40.0);
    deep += vec3(0.1, 0.35, 0.3) * smoothstep(0.75, 1.0, luma) * pulse;
    finalColor = vec4(mix(c.rgb, deep, k), c.a);
}
