using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;
using System.Runtime.Loader;
using Qim.Engine.Scenes;

namespace Qim.Engine.Loading;

/// <summary>
/// The run-time assembly loader. It registers metadata images of assemblies the app ships compiled (each checked to
/// be a valid ECMA-335 image of an assembly of this process) and loads game-code assemblies from bytes into the
/// default load context, where a later game assembly binds to an earlier one by name and the scene layer finds
/// their component types. Registrations and loaded assemblies last for the life of the process.
/// </summary>
public static class GameCodeLoader
{
    private static readonly ConcurrentDictionary<string, Guid> s_registered = new(StringComparer.OrdinalIgnoreCase);
    private static readonly ConcurrentDictionary<string, Assembly> s_loaded = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Names of the assemblies whose metadata is registered, in no particular order.</summary>
    public static IReadOnlyCollection<string> RegisteredImages => [.. s_registered.Keys];

    /// <summary>
    /// Registers the metadata image <paramref name="image"/> for the assembly of the same name in this process.
    /// Returns <see cref="MetadataRegistrationCode.Ok"/> or the reason it was refused; it never throws for bad bytes.
    /// Registering the same image again is accepted.
    /// </summary>
    public static MetadataRegistrationCode RegisterMetadata(byte[] image, MetadataMatchMode mode)
    {
        if (mode is not (MetadataMatchMode.Exact or MetadataMatchMode.Superset)) return MetadataRegistrationCode.UnknownMode;
        if (image is null || image.Length == 0) return MetadataRegistrationCode.EmptyImage;
        var read = ReadIdentity(image, out var identity);
        if (read != MetadataRegistrationCode.Ok) return read;

        var running = FindInProcess(identity.Name);
        if (running is null) return MetadataRegistrationCode.AssemblyNotInProcess;
        if (!Fits(identity, running, mode)) return MetadataRegistrationCode.ImageMismatch;
        s_registered[identity.Name.Name!] = identity.Mvid;
        return MetadataRegistrationCode.Ok;
    }

    /// <summary>
    /// Loads game code from the bytes of an assembly into the default load context and returns it. The same build
    /// loaded again is the assembly already loaded; another build of an assembly already loaded is refused.
    /// </summary>
    /// <exception cref="BadImageFormatException">The bytes are not an assembly.</exception>
    /// <exception cref="FileLoadException">Another build of the same assembly is loaded already.</exception>
    public static Assembly LoadAssembly(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0) throw new BadImageFormatException("no assembly bytes were given");
        if (ReadIdentity(bytes, out var identity) != MetadataRegistrationCode.Ok)
            throw new BadImageFormatException("the bytes are not a valid assembly image");
        var name = identity.Name.Name!;
        if (FindLoaded(name) is { } present)
        {
            if (present.ManifestModule.ModuleVersionId == identity.Mvid) return present;
            throw new FileLoadException($"another build of {name} is loaded already ({present.GetName().Version}, module {present.ManifestModule.ModuleVersionId})", name);
        }
        using var stream = new MemoryStream(bytes, writable: false);
        var assembly = AssemblyLoadContext.Default.LoadFromStream(stream);
        s_loaded[name] = assembly;
        // Scene files name component types by full name; a new assembly may now answer names that missed before.
        TypeResolver.Reset();
        return assembly;
    }

    private readonly record struct ImageIdentity(AssemblyName Name, Guid Mvid, byte[] PublicKeyToken);

    private static MetadataRegistrationCode ReadIdentity(byte[] image, out ImageIdentity identity)
    {
        identity = default;
        try
        {
            // Read in place: an image of the core library is some 15 MB.
            using var pe = new PEReader(ImmutableCollectionsMarshal.AsImmutableArray(image));
            if (!pe.HasMetadata) return MetadataRegistrationCode.InvalidImage;
            var reader = pe.GetMetadataReader();
            if (!reader.IsAssembly) return MetadataRegistrationCode.NotAnAssembly;
            var definition = reader.GetAssemblyDefinition();
            var name = definition.GetAssemblyName();
            if (string.IsNullOrEmpty(name.Name)) return MetadataRegistrationCode.InvalidImage;
            var mvid = reader.GetGuid(reader.GetModuleDefinition().Mvid);
            // Touch every type definition so that damaged tables or heaps show up here, not later in the runtime.
            foreach (var handle in reader.TypeDefinitions)
            {
                var type = reader.GetTypeDefinition(handle);
                _ = reader.GetString(type.Name);
                _ = reader.GetString(type.Namespace);
            }
            identity = new ImageIdentity(name, mvid, name.GetPublicKeyToken() ?? []);
            return MetadataRegistrationCode.Ok;
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or ArgumentException)
        {
            return MetadataRegistrationCode.InvalidImage;
        }
    }

    private static bool Fits(ImageIdentity image, Assembly running, MetadataMatchMode mode)
    {
        if (mode == MetadataMatchMode.Exact) return running.ManifestModule.ModuleVersionId == image.Mvid;
        var name = running.GetName();
        var token = name.GetPublicKeyToken() ?? [];
        if (!token.AsSpan().SequenceEqual(image.PublicKeyToken)) return false;
        return (image.Name.Version ?? new Version()) >= (name.Version ?? new Version());
    }

    private static Assembly? FindInProcess(AssemblyName name)
    {
        if (FindLoaded(name.Name!) is { } loaded) return loaded;
        // An assembly the app ships but has not touched yet is still part of this process's code: load it by name
        // from the app's own probing paths (never from the image that was handed in).
        try { return AssemblyLoadContext.Default.LoadFromAssemblyName(new AssemblyName(name.Name!)); }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { return null; }
    }

    private static Assembly? FindLoaded(string simpleName)
    {
        if (s_loaded.TryGetValue(simpleName, out var ours)) return ours;
        foreach (var assembly in AssemblyLoadContext.Default.Assemblies)
            if (string.Equals(assembly.GetName().Name, simpleName, StringComparison.OrdinalIgnoreCase)) return assembly;
        return null;
    }
}
