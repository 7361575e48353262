/*
 * Makes a playing copy of a template: a reusable builder turns the compiled template into objects,
 * the root gets its name, parent and place, and Enter then puts the whole set into the scene.
 */
using System.Numerics;
using Reef.Data;
using Reef.Scenes;

namespace Reef;

// Copies of templates made while playing.
public sealed partial class Runtime
{
    private Builder? _spareBuilder;
    private SceneLookup? _lookup;

    internal GameObject Instantiate(Template template, Vector3? position, Vector3? euler, Transform? parent, bool placeInWorld)
    {
        var compiled = Compiler.Template(Content, template);
        // A copy made while another is being created (in its OnCreate) gets a builder of its own.
        var builder = _spareBuilder ?? new Builder(_lookup ??= FindByPath);
        _spareBuilder = null;
        try
        {
            var root = builder.BuildTemplate(compiled);
            root.Name = template.CloneName;
            if (placeInWorld)
            {
                if (parent is not null) root.Transform.SetParent(parent, false);
                // With placeInWorld set, position and euler must both be given, as a null one
                // throws.
                root.Transform.Position = position!.Value;
                root.Transform.EulerAngles = euler!.Value;
            }
            else if (parent is not null) root.Transform.SetParent(parent, false);
            var scene = parent?.GameObject.Scene ?? ActiveScene ?? throw new InvalidOperationException("no scene is loaded");
            if (parent is null) scene.Roots.Add(root);
            Enter(builder.Created, scene);
            return root;
        }
        finally
        {
            // Cleared only here because Enter walks builder.Created while game code runs. After
            // nested copies, the outermost call's builder ends up as the spare.
            builder.Clear();
            _spareBuilder = builder;
        }
    }
}
