/*
 * Builds one shader pass into a GL program and lists the uniforms that GlDevice.SetUniforms fills
 * at each draw. The constructor compiles both stages, links them and then queries the result, so
 * an instance exists only for a program that linked. On a compile or link error it frees what it
 * made and throws ShaderCompileException with the driver's log.
 */
using Qim.Engine.Rendering;
using Silk.NET.OpenGL;
using Shader = Qim.Engine.Rendering.Shader;

namespace Qim.Engine.Desktop;

/// <summary>A compiled and linked shader pass with its active uniforms.</summary>
internal sealed class GlProgram
{
    public readonly record struct Uniform(string Name, int Location, UniformType Type);

    private readonly GL _gl;

    public GlProgram(GL gl, Shader shader, ShaderPass pass)
    {
        _gl = gl;
        var vertex = Compile(shader, pass, ShaderType.VertexShader, pass.VertexSource, "vertex");
        uint fragment;
        try { fragment = Compile(shader, pass, ShaderType.FragmentShader, pass.FragmentSource, "fragment"); }
        catch
        {
            // The constructor is about to throw, so no caller will have an object on which to call
            // Delete.
            gl.DeleteShader(vertex);
            throw;
        }
        Id = gl.CreateProgram();
        gl.AttachShader(Id, vertex);
        gl.AttachShader(Id, fragment);
        // Locations fixed by name too, for shaders that leave out the layout qualifiers.
        gl.BindAttribLocation(Id, 0, "qim_Position");
        gl.BindAttribLocation(Id, 1, "qim_Normal");
        gl.BindAttribLocation(Id, 2, "qim_UV");
        gl.BindAttribLocation(Id, 3, "qim_Color");
        // Attribute bindings take effect only at link time, so they must be made before this call.
        gl.LinkProgram(Id);
        // The linked program no longer needs the shader objects; while attached, they would
        // outlive their deletion.
        gl.DetachShader(Id, vertex);
        gl.DetachShader(Id, fragment);
        gl.DeleteShader(vertex);
        gl.DeleteShader(fragment);
        gl.GetProgram(Id, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
        {
            var log = gl.GetProgramInfoLog(Id);
            gl.DeleteProgram(Id);
            throw new ShaderCompileException(shader.Name, pass.Name, "link", log);
        }
        gl.GetProgram(Id, ProgramPropertyARB.ActiveUniforms, out var count);
        var uniforms = new List<Uniform>();
        for (uint i = 0; i < count; i++)
        {
            var name = gl.GetActiveUniform(Id, i, out _, out UniformType type);
            // GL reports an array with its first index, so "weights[0]" is stored as "weights",
            // the name properties are looked up by.
            var bracket = name.IndexOf('[');
            if (bracket >= 0) name = name[..bracket];
            var location = gl.GetUniformLocation(Id, name);
            // Uniform block members and GLSL built-ins have location -1 and cannot be set through
            // glUniform.
            if (location >= 0) uniforms.Add(new Uniform(name, location, type));
        }
        Uniforms = [.. uniforms];
    }

    public uint Id { get; }

    public Uniform[] Uniforms { get; }

    public void Delete() => _gl.DeleteProgram(Id);

    private uint Compile(Shader shader, ShaderPass pass, ShaderType type, string source, string stage)
    {
        var id = _gl.CreateShader(type);
        _gl.ShaderSource(id, source);
        _gl.CompileShader(id);
        _gl.GetShader(id, ShaderParameterName.CompileStatus, out var ok);
        if (ok != 0) return id;
        var log = _gl.GetShaderInfoLog(id);
        _gl.DeleteShader(id);
        throw new ShaderCompileException(shader.Name, pass.Name, stage, log);
    }
}
