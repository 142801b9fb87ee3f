#version 330
// Analog glitch: lines slide sideways (jitter), the picture rolls (vertical jump), and the red and
// blue channels drift apart (colour drift). Each parameter is a pair set by the camera effects:
// _ScanLineJitter (displacement, threshold), _VerticalJump (amount, time), _ColorDrift (amount, time).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 _ScanLineJitter;
uniform vec2 _VerticalJump;
uniform vec2 _ColorDrift;
uniform float time;
out vec4 finalColor;

float hash(float x, float y) { return fract(sin(x * 12.9898 + y * 78.233) * 43758.5453); }

void main()
{
    vec2 uv = fragTexCoord;
    float line = floor(uv.y * 480.0);
    float n = hash(line, floor(time * 60.0)) * 2.0 - 1.0;
    float jitter = abs(n) > _ScanLineJitter.y ? n * _ScanLineJitter.x : 0.0;
    float v = mix(uv.y, fract(uv.y + _VerticalJump.y), clamp(_VerticalJump.x, 0.0, 1.0));
    float drift = sin(v * 6.0 + _ColorDrift.y) * _ColorDrift.x;
    vec4 a = texture(texture0, vec2(fract(uv.x + jitter), v));
    vec4 b = texture(texture0, vec2(fract(uv.x + jitter + drift), v));
    finalColor = vec4(b.r, a.g, a.b, 1.0);
}
