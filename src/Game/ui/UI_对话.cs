using System.Collections;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>Plays one scripted dialogue: lines typed out with the speaker's name and portrait, advanced by any key.</summary>
public partial class UI_对话 : UIPanelBase
{
    public UIImage _Img_对话框;
    public UIText _Text_说话的人Name;
    public UIText _Text_对话文本;
    public float _打字间隔 = 0.2f;
    Routine _Cor_对话;
    /// <summary>The little mark that shows a line is complete and waits for a press.</summary>
    public SceneObject _GO_继续提示;

    InputActions _备用按键表;

    public bool _正在对话 => _Cor_对话 != null;

    public void F_开始对话(DataInfo_一条对话 对话_一条对话, Action UI结束回调)
    {
        if (_Cor_对话 != null) StopRoutine(_Cor_对话);
        _Cor_对话 = StartRoutine(Cor_对话(对话_一条对话, UI结束回调));
    }

    public void F_关闭对话()
    {
        if (_Cor_对话 != null) StopRoutine(_Cor_对话);
        _Cor_对话 = null;
    }

    /// <summary>"AnyKeyDown" of the player's action map, pressed in this frame.</summary>
    bool F_按下任意键()
    {
        var map = MyInputManager.Exists ? MyInputManager.Instance._TrovaInput : null;
        if (map == null)
        {
            // Before the input manager's first frame: our own copy of the same map.
            if (_备用按键表 == null) { _备用按键表 = InputActions.LoadContent("TrovaPaly"); _备用按键表.Enable(); }
            map = _备用按键表;
        }
        var a = map.FindAction("AnyKeyDown");
        return a != null && a.WasPressedThisFrame();
    }

    public IEnumerator Cor_对话(DataInfo_一条对话 对话_一条对话, Action UI结束回调)
    {
        var table = DataManager.Instance._SOData_对话;
        F_显示头像(table.F_得到对话框(0));
        if (_Text_说话的人Name.Ok()) _Text_说话的人Name.Text = "";
        if (_Text_对话文本.Ok()) _Text_对话文本.Text = "";
        _GO_继续提示?.SetActive(false);
        _CG.BlocksRaycasts = true;
        Tweens.KillTarget(_CG);
        Tweens.Fade(_CG, 1, 0.3f).SetRealTime();

        var lines = 对话_一条对话?._对话内容 ?? new List<DataInfo_对话内容_Item>();
        foreach (var line in lines)
        {
            yield return null;
            var who = table.F_得到对话框(line._说话人ID);
            string text = line._说话内容 ?? "";
            Log.Error(who._说话人Name + ":" + text);
            F_显示头像(who);
            if (_Text_说话的人Name.Ok()) _Text_说话的人Name.Text = who._说话人Name + ":";
            if (_Text_对话文本.Ok()) _Text_对话文本.Text = "";
            _GO_继续提示?.SetActive(false);

            bool skip = false;
            for (int i = 0; i < text.Length; i++)
            {
                float waited = 0;
                while (waited < _打字间隔)
                {
                    if (F_按下任意键()) skip = true;
                    yield return null;
                    waited += Clock.UnscaledDeltaTime;
                }
                if (skip) break;
                if (_Text_对话文本.Ok()) _Text_对话文本.Text = text.Substring(0, i);
            }
            if (_Text_对话文本.Ok()) _Text_对话文本.Text = text;
            _GO_继续提示?.SetActive(true);
            yield return null;
            while (!F_按下任意键()) yield return null;
        }

        _Cor_对话 = null;
        _GO_继续提示?.SetActive(false);
        _CG.BlocksRaycasts = false;
        Tweens.KillTarget(_CG);
        Tweens.Fade(_CG, 0, 0.3f).SetRealTime().OnComplete(_淡出后 ??= F_淡出后);
        yield return null;
        UI结束回调?.Invoke();
    }

    Action _淡出后;

    /// <summary>Faded out: the panel is hidden, unless a new dialogue took it over during the fade.</summary>
    void F_淡出后()
    {
        if (_Cor_对话 == null) F_隐藏();
    }

    void F_显示头像(DataInfo_对话框 who)
    {
        if (_Img_对话框.Gone() || who == null) return;
        var s = who.F_Get头像();
        _Img_对话框.Sprite = s;
        _Img_对话框.Color = s != null ? Color.White : UIKit._暗色;
    }
}
