using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>The pickup pool's entry points, reached as <c>Utils.GetInteractable</c> like the rest of the helpers.</summary>
public static class UtilsInteractables
{
    private static readonly Dictionary<Template, Type> TemplateTypes = new();

    extension(Utils)
    {

        /// <summary>
        /// A pickup of exactly the template's type (a subclass does not count), reused from the idle pool when
        /// one is there, else built from the template. The caller positions, parents and activates it.
        /// </summary>
        public static T? GetInteractable<T>(Template<T> template) where T : Interactable, new() =>
            GetInteractable((Template)template) as T;

        /// <inheritdoc cref="GetInteractable{T}(Template{T})"/>
        public static Interactable? GetInteractable(Template? template)
        {
            if (template == null)
            {
                Log.Error("GetInteractable: no pickup template");
                return null;
            }
            var type = TemplateType(template);
            if (type == null)
            {
                Log.Error($"GetInteractable: template '{template.name}' does not build a pickup");
                return null;
            }
            Interactable? found = null;
            var pool = Interactable.pool;
            for (var i = 0; i < pool.Count; i++)
            {
                if (pool[i].GetType() != type) continue;
                found = pool[i];
                pool.RemoveAt(i);
                break;
            }
            // A pooled pickup whose scene ended is gone; build a fresh one in its place.
            if (found == null || found.destroyed || found.sceneObject.destroyed)
                found = (Interactable)template.InstantiateUntyped(null);
            Interactable.activePool.Add(found);
            return found;
        }
    }

    private static Type? TemplateType(Template template)
    {
        if (TemplateTypes.TryGetValue(template, out var known)) return known;
        Type? type = null;
        for (var t = template.GetType(); t != null; t = t.BaseType)
        {
            if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(Template<>)) continue;
            var arg = t.GetGenericArguments()[0];
            if (typeof(Interactable).IsAssignableFrom(arg)) type = arg;
            break;
        }
        if (type != null) TemplateTypes[template] = type;
        return type;
    }
}
