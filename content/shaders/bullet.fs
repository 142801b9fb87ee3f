#version 330
// One quad per alien bullet: the texel indexes the body's colour (r) and the core's (g) in twoTone.
// The body is tinted and takes the abyssal look as its own draw did; the untinted core goes over it.
// Core texels write the near depth, so a later bullet's body never covers an earlier one's core,
// just as when every core was drawn after every body.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Abyssal;
uniform float time;
uniform vec4 twoTone[64];
out vec4 finalColor;

void main()
{
    vec4 t = texture(texture0, fragTexCoord);
    vec4 body = twoTone[int(t.r * 255.0 + 0.5)] * fragColor * colDiffuse;
    vec4 core = twoTone[int(t.g * 255.0 + 0.5)];
    float k = clamp(_Abyssal, 0.0, 1.0);
    float luma = dot(body.rgb, vec3(0.299, 0.587, 0.114));
    vec3 deep = mix(vec3(0.10, 0.02, 0.18), vec3(0.75, 0.35, 1.0), luma);
    float pulse = 0.85 + 0.15 * sin(time * 3.0 + fragTexCoord.y * 40.0);
    deep += vec3(0.1, 0.35, 0.3) * smoothstep(0.75, 1.0, luma) * pulse;
    body.rgb = mix(body.rgb, deep, k);
    float a = core.a + body.a * (1.0 - core.a);
    vec3 rgb = a > 0.0 ? (core.rgb * core.a + body.rgb * body.a * (1.0 - core.a)) / a : vec3(0.0);
    finalColor = vec4(rgb, a);
    gl_FragDepth = core.a > 0.0 ? 0.0 : 0.5;
}
