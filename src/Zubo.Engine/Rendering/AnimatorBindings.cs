/*
 * Reports animator references that name nothing or do not fit, through the BindingCheck handed to
 * each check. The attribute starts from a component's string field, follows the sibling Animator
 * field to its controller and looks the names up with FindParameter. The controller checks its
 * default state, transitions and conditions against its own lists, and the animator checks that
 * the parts its states move can be found. Problems are reported, not thrown, and the Describe
 * helpers add the names that do exist to the messages.
 */
using Zubo.Engine.Content;

namespace Zubo.Engine.Rendering;

/// <summary>
/// On a string field, or an array or list of strings, naming parameters of the <see cref="Animator"/> in another field
/// of the same component: the content check looks each name up in that animator's controller.
/// </summary>
public sealed class AnimatorParameterAttribute(string animatorField, AnimatorParameterType type) : BindingFieldAttribute(animatorField)
{
    internal override void CheckBinding(object? value, BindingCheck check)
    {
        // An empty string counts as unset and gives no names, but list entries are not filtered:
        // an empty entry is looked up like the others.
        IReadOnlyList<string> names = value switch
        {
            string name => name.Length > 0 ? [name] : [],
            IReadOnlyList<string> list => list,
            _ => [],
        };
        if (names.Count == 0) return;
        // The field's declared type must be Animator itself; a field typed as Component is
        // reported even if it holds an Animator.
        if (check.Owner == null || AuthoredFields.Find(check.Owner.GetType(), animatorField) is not { } field || field.FieldType != typeof(Animator))
        {
            check.Problem($"names animator parameters, but there is no Animator field '{animatorField}' beside it");
            return;
        }
        if (field.GetValue(check.Owner) is not Animator animator)
        {
            check.Problem($"names animator parameters, but '{animatorField}' is empty");
            return;
        }
        if (animator.Controller is not { } controller)
        {
            check.Problem($"names animator parameters, but the Animator of '{animator.GameObject?.Name}' has no controller");
            return;
        }
        for (int i = 0; i < names.Count; i++)
        {
            // A problem in a list is pinned to its entry, one in a single string to the field
            // itself.
            var at = value is string ? check : check.Item(i);
            var parameter = controller.FindParameter(names[i]);
            if (parameter == null) at.Problem($"no parameter '{names[i]}' in animator controller '{controller.Name}' ({controller.DescribeParameters()})");
            else if (parameter.type != type) at.Problem($"'{names[i]}' is a {parameter.type} parameter of '{controller.Name}', not a {type}");
        }
    }
}

public sealed partial class AnimatorController : IContentBinding
{
    /// <summary>
    /// Exact, case-sensitive match; among duplicates the first wins. Null when none matches.
    /// </summary>
    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in _parameters)
            if (p.name == name) return p;
        return null;
    }

    internal string DescribeParameters() =>
        _parameters.Count == 0 ? "it has none" : "its parameters: " + string.Join(", ", _parameters.Select(p => p.name));

    private string DescribeStates() =>
        _states.Count == 0 ? "it has none" : "its states: " + string.Join(", ", _states.Select(s => s.name));

    /// <summary>Its transitions name its own states and parameters, each condition fitting its parameter's type.</summary>
    void IContentBinding.CheckBinding(BindingCheck check)
    {
        // An empty default is valid, since ResetState then enters the first state.
        if (_defaultState.Length > 0 && FindState(_defaultState) == null)
            check.Member(nameof(_defaultState)).Problem($"no state '{_defaultState}' ({DescribeStates()})");
        var transitions = check.Member(nameof(_transitions));
        for (int i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            var at = transitions.Item(i);
            if (t.from.Length > 0 && FindState(t.from) == null) at.Problem($"no state '{t.from}' to leave ({DescribeStates()})", nameof(t.from));
            // Unlike the source, the target may not be left empty: with an unknown one,
            // FindTransition clears the triggers and returns null, so the state stays.
            if (FindState(t.to) == null) at.Problem($"no state '{t.to}' to enter ({DescribeStates()})", nameof(t.to));
            var conditions = at.Member(nameof(t.conditions));
            for (int j = 0; j < t.conditions.Count; j++)
            {
                var c = t.conditions[j];
                var parameter = FindParameter(c.parameter);
                // At run time an unset parameter reads as 0, so a misspelt one would pass a test
                // such as Less than 1 unnoticed.
                if (parameter == null)
                    conditions.Item(j).Problem($"no parameter '{c.parameter}' ({DescribeParameters()})", nameof(c.parameter));
                else if (!Fits(c.mode, parameter.type))
                    conditions.Item(j).Problem($"'{c.parameter}' is a {parameter.type} parameter: {(IsSwitch(parameter.type) ? "test it with If or IfNot" : "compare it with Greater, Less, Equals or NotEqual")}, not {c.mode}", nameof(c.mode));
            }
        }
    }

    private static bool IsSwitch(AnimatorParameterType type) => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;

    /// <summary>
    /// Both sides must agree: Bool with If is true == true and fits, Float with Greater is false ==
    /// false and fits, Float with If does not.
    /// </summary>
    private static bool Fits(AnimatorConditionMode mode, AnimatorParameterType type) =>
        IsSwitch(type) == (mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot);
}

public sealed partial class Animator : IContentBinding
{
    /// <summary>Every part its controller moves is there to move: an object below it, or a named part of a model drawn at or below it.</summary>
    void IContentBinding.CheckBinding(BindingCheck check)
    {
        if (_controller == null) return;
        List<MeshRenderer>? renderers = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var state in _controller.States)
        {
            foreach (var motion in state.motions)
            {
                // Each part name is examined once, so a problem cites the first state that moves
                // it. FindDeep is called directly because Part would also record a rest pose in
                // _parts.
                if (!seen.Add(motion.part) || FindDeep(Transform, motion.part) != null) continue;
                // Gathered only once a part is not found as an object, then reused for later
                // names.
                renderers ??= GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
                if (renderers.Exists(r => r.Model?.FindPart(motion.part) != null)) continue;
                check.Member(nameof(_controller)).Problem($"controller '{_controller.Name}' moves part '{motion.part}' (state '{state.name}'), which is neither an object below '{GameObject.Name}' nor a named part of a model drawn there");
            }
        }
    }
}
