using Outpost.Game.Ui;
using Outpost.Host.Machines;

namespace Outpost.Game.Actions.Basic;

/// <summary>
/// Writes a text into an object's <see cref="UiText"/>, with machine variables filled in: "{name}" or
/// "{name:format}" (for example "{distance:0.0} m"); "{list:names}" lists the names of an object array; "{{" and "}}" write braces. A bool
/// <see cref="condition"/> may choose <see cref="falseText"/> instead. Runs every frame by default, and
/// replaces the shown text only when it changes.
/// </summary>
public sealed class SetUiText : StateAction
{
    /// <summary>The object carrying the <see cref="UiText"/>.</summary>
    public TargetParam gameObject = null!;

    /// <summary>The text, with "{variable}" or "{variable:format}" placeholders.</summary>
    public StringParam text = null!;

    /// <summary>When set and false, <see cref="falseText"/> is shown instead of <see cref="text"/>.</summary>
    public BoolParam condition = null!;

    /// <summary>The text shown while <see cref="condition"/> is false.</summary>
    public StringParam falseText = null!;

    /// <summary>Update the text every frame while the state is active.</summary>
    public BoolParam everyFrame = null!;

    private readonly TextTemplate _text = new();
    private readonly TextTemplate _falseText = new();
    private char[] _buffer = new char[128];
    private UiText? _ui;
    private string? _madeText;
    private string? _madeFalse;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = new TargetParam();
        text = new StringParam("");
        condition = BoolParam.None();
        falseText = new StringParam("");
        everyFrame = new BoolParam(true);
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        Write();
        if (!everyFrame.Value) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => Write();

    private void Write()
    {
        var obj = Resolve(gameObject);
        if (obj == null) return;
        if (_ui == null || !_ui.Exists || !ReferenceEquals(_ui.Object, obj))
        {
            _ui = obj.GetComponent<UiText>();
            if (_ui == null)
            {
                ReportWarning($"\"{obj.Name}\" has no UiText; nothing is written");
                Finish();
                return;
            }
        }
        var useFalse = !condition.IsNone && !condition.Value;
        var template = useFalse ? _falseText : _text;
        var problem = template.Parse(useFalse ? falseText.Value : text.Value, Machine.Variables);
        if (problem != null) ReportWarning(problem);

        int written;
        while (!template.TryRender(_buffer, out written)) Array.Resize(ref _buffer, _buffer.Length * 2);
        var rendered = _buffer.AsSpan(0, written);
        if (rendered.SequenceEqual(_ui.Text.AsSpan())) return;
        // States that take turns writing the same line each hand back the string they made last time.
        ref var made = ref useFalse ? ref _madeFalse : ref _madeText;
        if (made == null || !rendered.SequenceEqual(made.AsSpan())) made = new string(rendered);
        _ui.Text = made;
    }
}
