/*
 * Carries an object array, a list and a private field marked Authored for the clone case to copy.
 */
using Kirvane.Engine.Core;

namespace Kirvane.Bench;

public sealed class BenchComponentB : Behaviour
{
    public SceneObject[] Targets = [];
    public List<string> Names = new();

    [Authored]
    private int _hidden = 3;

    public int Hidden => _hidden;
}
