-- The same score-update body, sent to the bare server (which answers "ok" without reading it).
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
wrk.body = "playerupdate=40213&score=120&gamename=vintarosk&gamedata=%7B%22poin%22%3A120%2C%22nickname%22%3A%22Budi%22%2C%22playerid%22%3A%2240213%22%2C%22currentscene%22%3A%22Scene%22%2C%22currentaction%22%3A%22a1%22%7D"
wrk.path = "/anonleader/v2.php"
