#version 330
// Bloom, blur pass: a nine-tap Gaussian along one direction (run twice, across and down).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 direction;   // one texel along the blur axis
out vec4 finalColor;

void main()
{
    vec3 sum = texture(texture0, fragTexCoord).rgb * 0.227027;
    sum += texture(texture0, fragTexCoord + direction * 1.384615).rgb * 0.316216;
    sum += texture(texture0, fragTexCoord - direction * 1.384615).rgb * 0.316216;
    sum += texture(texture0, fragTexCoord + direction * 3.230769).rgb * 0.070270;
    sum += texture(texture0, fragTexCoord - direction * 3.230769).rgb * 0.070270;
    finalColor = vec4(sum, 1.0);
}
