#version 330
// Analog glitch: lines slide sideways (jitter), the picture rolls (vertical jump), and the red and
// blue channels drift apart (colour drift).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _ScanLineJitter;
uniform float _VerticalJump;
uniform float _ColorDrift;
uniform float time;
out vec4 finalColor;

float hash(float x, float y) { return fract(sin(x * 12.9898 + y * 78.233) * 43758.5453); }

void main()
{
    vec2 uv = fragTexCoord;
    float line = floor(uv.y * 480.0);
    float jitterAmount = _ScanLineJitter * _ScanLineJitter * 0.05;
    float threshold = clamp(1.0 - _ScanLineJitter * 1.2, 0.0, 1.0);
    float n = hash(line, floor(time * 60.0)) * 2.0 - 1.0;
    float jitter = abs(n) > threshold ? n * jitterAmount : 0.0;
    float jump = fract(uv.y + time * _VerticalJump * 11.3);
    uv.y = mix(uv.y, jump, step(0.001, _VerticalJump));
    float drift = sin(time * 600.0 + uv.y * 6.0) * _ColorDrift * 0.04;
    vec4 a = texture(texture0, vec2(fract(uv.x + jitter), uv.y));
    vec4 b = texture(texture0, vec2(fract(uv.x + jitter + drift), uv.y));
    finalColor = vec4(b.r, a.g, a.b, 1.0);
}
