#version 330
// Every vertex stage starts with these: the seam's attributes (raylib's names; vertexColor is white
// when the mesh has none) and matrices. What a stage leaves unused the compiler drops.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
