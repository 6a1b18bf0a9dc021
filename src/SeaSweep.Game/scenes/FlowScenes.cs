/*
 * Builds three scenes from code, each in the same order: camera, sea, canvas, then the widgets and
 * the component that drives them. The static methods share no state, and objects are linked only
 * through the references and button callbacks passed along here. A controller therefore has to
 * exist before the button that calls it.
 */
using System.Numerics;
using SeaSweep.Engine;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Scenes;

/// <summary>The login, title and tutorial scenes: the sea behind, and each scene's controller.</summary>
public static class FlowScenes
{
    public static void BuildLogin()
    {
        SceneKit.MainCamera();
        OceanSet.Build();
        var canvas = SceneKit.Canvas();
        Ui.Icon(canvas.transform, "Logo", new Vector2(0, 560), 860, "title_logo");
        var popupRoot = Ui.Panel(canvas.transform, "Terms", new Vector2(0, 0), new Vector2(900, 900));
        var popup = popupRoot.gameObject.AddComponent<LoginPopUp>();
        Ui.Label(popupRoot.transform, "Heading", new Vector2(0, 330), new Vector2(800, 100), "이용약관", 64, bold: true);
        Ui.Label(popupRoot.transform, "Body", new Vector2(0, 60), new Vector2(780, 400),
            "바다를 함께 깨끗하게 만들어요. 게임을 시작하면 이용약관과 개인정보 처리방침에 동의하게 됩니다.", 44);
        Ui.Button(popupRoot.transform, "Accept", new Vector2(0, -320), new Vector2(560, 150), "동의하고 시작", popup.Accept);
        // Hidden only after its children are in place, so the scene opens on the logo and the sea.
        popupRoot.gameObject.SetActive(false);
        new GameObject("Login").AddComponent<Login>(l => l.loginPopUp = popup);
    }

    public static void BuildTitle()
    {
        SceneKit.MainCamera();
        OceanSet.Build();
        var canvas = SceneKit.Canvas();
        // Created ahead of the button below, which binds this instance's Finish.
        var title = new GameObject("Title").AddComponent<TitleMoving>();
        Ui.Icon(canvas.transform, "Logo", new Vector2(0, 520), 860, "title_logo");
        Ui.Button(canvas.transform, "Next", new Vector2(0, -700), new Vector2(520, 150), "다음", title.Finish);
    }

    public static void BuildTutorial()
    {
        SceneKit.MainCamera();
        // The ship gets a tag of its own here, while the login and title scenes keep the default
        // of OceanSet.Build.
        OceanSet.Build(shipTag: "TutorialShip");
        var canvas = SceneKit.Canvas();
        var tutorial = new GameObject("Tutorial").AddComponent<Tutorial>();
        var panel = Ui.Panel(canvas.transform, "Guide", new Vector2(0, 620), new Vector2(900, 260));
        Ui.Label(panel.transform, "Text", Vector2.Zero, new Vector2(820, 220), "쓰레기를 눌러 배 쪽으로 던져 보세요!", 50);
        Ui.Button(canvas.transform, "Finish", new Vector2(0, -700), new Vector2(520, 150), "바다로 출발", tutorial.Finish);
    }
}
